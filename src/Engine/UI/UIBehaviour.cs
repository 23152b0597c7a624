using System.Reflection;

namespace Storyloom.Engine.UI;

/// <summary>Base of UI components: gives the rect transform (made on first use, so scene builders can size
/// widgets before creation callbacks run) and gives instantiated copies their own events.</summary>
public abstract class UIBehaviour : Behaviour
{
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas this element is drawn on (the nearest one above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject; o is not null; o = o.Parent)
                foreach (var c in o.Components)
                    if (c is Canvas canvas && !canvas.IsDestroyed) return canvas;
            return null;
        }
    }

    protected override void Awake()
    {
        _ = RectTransform;
        UISystem.EnsureRegistered();
    }

    protected internal override void CopyFrom(Component source, InstantiateMap map)
    {
        base.CopyFrom(source, map);
        for (var t = GetType(); t is not null && t != typeof(UIBehaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(UIEventBase).IsAssignableFrom(f.FieldType) && f.GetValue(source) is UIEventBase ev)
                    f.SetValue(this, ev.CloneFor(map));
    }
}
