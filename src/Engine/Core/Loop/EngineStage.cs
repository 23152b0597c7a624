namespace Storyloom.Engine;

/// <summary>Where in the frame a registered system runs.</summary>
internal enum EngineStage
{
    /// <summary>After input and scene operations, before first-frame starts.</summary>
    EarlyUpdate,
    /// <summary>After behaviours' Update (tweens, animators, particles).</summary>
    Update,
    /// <summary>Once per fixed step, after behaviours' FixedUpdate (physics).</summary>
    FixedUpdate,
    /// <summary>After LateUpdate (layout).</summary>
    LateUpdate,
    /// <summary>After end-of-frame destruction (drawing). Headless runs have no render systems.</summary>
    Render,
}
