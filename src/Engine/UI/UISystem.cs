namespace Storyloom.Engine.UI;

/// <summary>
/// Engine systems of the UI: before behaviours' Update, canvases fit the screen and the pointer is routed;
/// after LateUpdate, canvases are laid out. Registered when the first UI component wakes.
/// </summary>
public static class UISystem
{
    private sealed class Early : IEngineSystem
    {
        public void Tick()
        {
            foreach (var c in Canvas.Active.ToArray()) if (c.IsActiveAndEnabled && c.IsRoot) c.Fit();
            EventSystem.Process();
        }
    }

    private sealed class Late : IEngineSystem
    {
        public void Tick() => LayoutAll();
    }

    private static readonly Early s_early = new();
    private static readonly Late s_late = new();
    private static bool s_hooked;

    public static void EnsureRegistered()
    {
        if (!s_hooked)
        {
            s_hooked = true;
            EngineLoop.OnReset += () => { EventSystem.Reset(); Canvas.ResetAll(); };
        }
        if (!EngineLoop.HasSystem(s_early))
        {
            EngineLoop.AddSystem(s_early, -100, EngineStage.EarlyUpdate);
            EngineLoop.AddSystem(s_late, 100, EngineStage.LateUpdate);
        }
    }

    /// <summary>Fits and lays out every active root canvas now (tests and builders call it to settle a tree).</summary>
    public static void LayoutAll()
    {
        foreach (var c in Canvas.Active.ToArray())
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            c.Fit();
            LayoutRebuilder.Rebuild(c.RectTransform);
        }
    }
}

/// <summary>Draws every active root canvas, lowest sorting order first, in hierarchy order.</summary>
public static class UIRenderer
{
    public static void Draw(IDrawTarget target)
    {
        var painter = new Painter(target);
        foreach (var c in Canvas.Active.ToArray())
            if (c.IsActiveAndEnabled && c.IsRoot) DrawTree(c.SceneObject, painter, 1f);
    }

    private static void DrawTree(SceneObject o, Painter p, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        Mask? mask = null;
        InputField? field = null;
        foreach (var comp in o.Components)
        {
            if (comp is CanvasGroup { Enabled: true, IsDestroyed: false } g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (comp is Mask { Enabled: true, IsDestroyed: false } m) mask = m;
            else if (comp is InputField { Enabled: true } f) field = f;
        }
        if (alpha <= 0.001f) return;
        var rt = o.Transform as RectTransform;
        if (rt is null) return;
        var matrix = rt.LocalToWorld2D;
        foreach (var comp in o.Components)
        {
            if (comp is not Graphic { Enabled: true, IsDestroyed: false } gr) continue;
            if (mask is not null && !mask.ShowMaskGraphic) continue;
            if (gr.DrawColor.A <= 0.001f && gr is not Image { ShadowColor.A: > 0 }) continue;
            p.Matrix = matrix;
            p.Alpha = alpha;
            gr.Draw(p);
        }
        if (mask is not null)
        {
            p.Matrix = matrix;
            p.Target.PushClip(mask.ClipFor(p));
        }
        foreach (var child in o.Children) DrawTree(child, p, alpha);
        if (field is not null) { p.Alpha = alpha; field.DrawCaret(p); }
        if (mask is not null) p.Target.PopClip();
    }
}
