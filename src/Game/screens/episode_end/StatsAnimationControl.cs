using System.Globalization;
using Core;
using Storyloom.Engine;

namespace Effects;

/// <summary>Particle effects of the story's stats on the end screen: one effect per stat under
/// <see cref="_effects"/>, played with the stat's sound when the stats become visible.</summary>
public sealed class StatsAnimationControl : Behaviour
{
    public const string EffectPrefix = "Effects/Story";
    public const string EffectMiddle = "/Stat";

    /// <summary>The effect template of a resource name, or null (the engine keeps no object resources; the
    /// play scene may register templates here).</summary>
    public static Func<string, SceneObject?> LoadEffect = _ => null;

    public SceneObject? _effects;
    private Audio.AudioManager? _audio;
    private SceneObject? _lastTemplate;
    private ParticleEmitter? _chosen;

    protected override void Start()
    {
        if (Audio.AudioManager.HasInstance) _audio = Audio.AudioManager.Instance;
        int stats = StatCount();
        for (int i = 1; i <= stats && _effects != null; i++)
        {
            _lastTemplate = LoadEffect(EffectPrefix + Dec(game_Data.CurrentHistory) + EffectMiddle + Dec(i));
            if (_lastTemplate == null) continue;
            var effect = World.Instantiate(_lastTemplate, _effects);
            effect.Transform.LocalScale = System.Numerics.Vector3.One;
            effect.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>Called by the screen's animation when the stats become visible.</summary>
    public void VisibleEndAnimation()
    {
        if (game_Data.CurrentHistory == 1)
        {
            Log.Error("The stats animation has no effects for story 1.");
            return;
        }
        int remembered = 0;
        _chosen = null;
        var own = Transform;
        for (int i = 0; i < StatCount() && i < own.ChildCount; i++)
        {
            if (!own.GetChild(i).SceneObject.ActiveSelf || _effects == null) continue;
            _chosen = _effects.Transform.ChildCount > i
                ? _effects.Transform.GetChild(i).SceneObject.GetComponent<ParticleEmitter>()
                : _effects.GetComponent<ParticleEmitter>();
            remembered = i;
        }
        if (_chosen != null) _chosen.Play();
        else Log.Error("The stats animation found no particle effect to play.");
        _audio?.PlayStoryBundleSound(remembered + 1);
    }

    private static int StatCount()
    {
        var records = game_Data.HistoriesDataGame;
        int story = game_Data.CurrentHistory;
        return records != null && story >= 1 && story <= records.Length ? records[story - 1].stats?.Length ?? 0 : 0;
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
