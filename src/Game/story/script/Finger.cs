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
        if (!armed) return;
        countdown -= GameTime.DeltaTime;
        if (countdown > 0) return;
        finger?.SetActive(true);
        armed = false;
        countdown = WaitSeconds;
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
