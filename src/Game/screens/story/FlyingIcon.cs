using Storyloom.Engine;

namespace Core;

/// <summary>The key that flies from the keys counter onto a locked episode; its arrival spends the key.</summary>
public class FlyingIcon : Behaviour
{
    public const float FlightSeconds = 1f;

    public Transform? flightTarget;
    public int storyNumber;
    private Tween? _flight;

    /// <summary>Moves to where <paramref name="target"/> is now; on arrival raises <c>OnStorySelected</c> and goes.</summary>
    public void FlyTo(Transform target, int story)
    {
        flightTarget = target;
        storyNumber = story;
        _flight = Transform.TweenMove(target.Position, FlightSeconds).OnComplete(Arrive);
    }

    // A screen hidden while its key flies (Back during the flight) drops the flight: no key is spent.
    protected override void OnDisable()
    {
        if (_flight is null) return;
        _flight.Kill();
        _flight = null;
        World.Destroy(SceneObject);
    }

    private void Arrive()
    {
        _flight = null;
        if (IsDestroyed) return;
        EventHub.RaiseStorySelected(storyNumber);
        World.Destroy(SceneObject);
    }
}

/// <summary>Carries the story number on a story screen's title picture.</summary>
public class StoryNumberHolder : Behaviour
{
    public int currentHistory;
}

/// <summary>Marks an object of a scene; it has no state or behaviour of its own.</summary>
public class SceneMarker : Behaviour
{
}
