using Storyloom.Engine;

namespace GameLogic;

/// <summary>The tap-hint hand: shows when a line has waited ten seconds without a tap.</summary>
public sealed class Finger : Behaviour
{
    public const float WaitSeconds = 10f;

    /// <summary>The hand object.</summary>
    public SceneObject? finger;
    public bool armed { get; set; }
    public float countdown = WaitSeconds;

    // Set up on creation: the first line is processed (and arms the hand) before this object's first frame.
    protected override void Awake()
    {
        armed = false;
        countdown = WaitSeconds;
    }

    protected override void Update()
    {
        Pulse();
        if (!armed) return;
        countdown -= GameTime.DeltaTime;
        if (countdown > 0) return;
        finger?.SetActive(true);
        _pulseTime = 0;
        armed = false;
        countdown = WaitSeconds;
    }

    /// <summary>How far the ring swells and shrinks round its size, and how many breaths a second.</summary>
    public const float PulseAmount = 0.12f, PulseRate = 1.2f;

    private float _pulseTime;

    // A hint that breathes reads as "tap here" where a still dot reads as part of the panel.
    private void Pulse()
    {
        if (finger is not { ActiveSelf: true }) return;
        _pulseTime += GameTime.DeltaTime;
        float scale = 1 + PulseAmount * MathF.Sin(_pulseTime * PulseRate * 2 * MathF.PI);
        finger.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }

    public void Arm() => armed = true;

    public void Disarm() => armed = false;

    public void HideFinger()
    {
        finger?.SetActive(false);
        armed = false;
        countdown = WaitSeconds;
    }
}
