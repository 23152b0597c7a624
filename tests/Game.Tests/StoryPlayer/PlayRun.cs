using System.Numerics;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;
using Storyloom.SceneBuilders;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>Sounds asked for, in order.</summary>
public sealed class RecordingAudio : IStoryAudio
{
    public readonly List<string> Calls = new();
    public void PlayMusicTrack(int number) => Calls.Add($"music {number}");
    public void FadeOutMusic() => Calls.Add("music fade");
    public void StopMusic() => Calls.Add("music stop");
    public void PlayStorySound(int number, bool loop) => Calls.Add(loop ? $"loop {number}" : $"sound {number}");
    public void StopLoopSound() => Calls.Add("loop stop");
    public void PlayUiSound(int index) => Calls.Add($"ui {index}");
}

/// <summary>
/// A play scene on a fixture script: a signed-in run with one story record, the built play scene, the story
/// events it raises and the _sprites it asks for. Panel pictures are 200 + 60 × n pixels high for n lines.
/// </summary>
public sealed class PlayRun : IDisposable
{
    public static readonly string[] Characters =
    [
        "500;0;narrator;Рассказчик;Narrator",
        "560;0;heroine;Лена;Lena",
        "600;10;marco;Марко;Marco",
        "620;20;julian;Джулиан;Julian",
    ];

    public SignedInRun Run { get; }
    public PlayStage Stage { get; private set; } = null!;
    public StoryContent Content { get; }
    public StoryChoiceData Choices { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public LogCapture Logs { get; }
    public readonly List<int> BackgroundChanges = new();
    public readonly List<int> Positions = new();
    public readonly List<(string Art, string Tag)> Jumps = new();
    public readonly List<(int Index, bool On)> QuestChanges = new();
    public readonly List<string> SpriteRequests = new();
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly HashSet<string> _missing = new();

    /// <summary>Plain backgrounds (bgN) not given otherwise are pictures of this size.</summary>
    public const int DefaultBackgroundWidth = 1600;
    public const int DefaultBackgroundHeight = 1000;

    /// <summary>Puts a plain picture of the given size into the fixture bundle.</summary>
    public PlayRun WithPicture(string name, int width, int height)
    {
        _missing.Remove(name);
        _sprites[name] = Picture(name, width, height);
        return this;
    }

    /// <summary>Takes a picture out of the fixture bundle (plain backgrounds are there by default).</summary>
    public PlayRun WithoutPicture(string name)
    {
        _sprites.Remove(name);
        _missing.Add(name);
        return this;
    }

    private static bool IsTypedOrSecond(string name)
    {
        var parts = name.Split('_');
        return parts.Length > 2 || name.EndsWith(NPC.SecondBodySuffix, StringComparison.Ordinal) || name.EndsWith(NPC.SecondClothesSuffix, StringComparison.Ordinal);
    }

    private static Sprite Picture(string name, int width, int height) =>
        new(new Texture(width, height), new Storyloom.Engine.Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), name: name);

    public ScenarioControl Scenario => Stage.Scenario;
    public DialogsControl Dialogs => Stage.Dialogs;

    private PlayRun(string script, Action<SignedInRun>? setup, Action<StoryContent>? content, (int Width, int Height) screen)
    {
        Logs = LogCapture.Start();
        Run = SignedInRun.Start(screen.Width, screen.Height, "Story A");
        game_Data.currentLang = 2;
        Content = new StoryContent
        {
            ScriptText = script,
            EpisodeName = "Story A season 1 episode 1",
            Characters = Characters.ToList(),
            PlayerName = "Lena",
            QuestObjects = ["key;Key_a brass key", "map;Map_an old map", "lamp;Lamp_a lamp"],
        };
        Content.ArtSprites = LoadSprite;
        content?.Invoke(Content);
        setup?.Invoke(Run);
        EventHub.SubscribeBackgroundChanged(OnBackground);
        EventHub.SubscribeDialogPositionChanged(OnPosition);
        EventHub.SubscribeStoryJump(OnJump);
        EventHub.SubscribeQuestObjectChanged(OnQuest);
        EventHub.SubscribeLoadStorySprite(LoadSprite);
    }

    public static PlayRun Start(string script, Action<SignedInRun>? setup = null, Action<StoryContent>? content = null, (int, int)? screen = null,
        Action<StoryChoiceData>? choices = null, Action<PlayRun>? bundle = null)
    {
        var play = new PlayRun(script, setup, content, screen ?? (Screen.DefaultWidth, Screen.DefaultHeight));
        choices?.Invoke(play.Choices);
        try
        {
            bundle?.Invoke(play);
            play.Run.Engine.LoadScene(PlaySceneBuilder.SceneName, _ => play.Stage = PlaySceneBuilder.BuildStage(play.Content, play.Audio, play.Choices));
            play.Run.Step(2);
            return play;
        }
        catch
        {
            play.Dispose();
            throw;
        }
    }

    private void OnBackground(int line) => BackgroundChanges.Add(line);
    private void OnPosition(int line) => Positions.Add(line);
    private void OnJump(string art, string tag) => Jumps.Add((art, tag));
    private void OnQuest(int index, bool on) => QuestChanges.Add((index, on));

    private Sprite? LoadSprite(string name)
    {
        SpriteRequests.Add(name);
        if (_sprites.TryGetValue(name, out var known)) return known;
        if (_missing.Contains(name)) return null;
        if (name.StartsWith(BackgroundNames.Prefix, StringComparison.Ordinal) && int.TryParse(name[BackgroundNames.Prefix.Length..], out _))
            return _sprites[name] = Picture(name, DefaultBackgroundWidth, DefaultBackgroundHeight);
        // Every figure layer is there unless taken out; typed and second side-character forms only when given.
        if (name.StartsWith(Player.SpritePrefix, StringComparison.Ordinal) && !name.Contains("_under_", StringComparison.Ordinal)
            || name.StartsWith(NPC.Prefix, StringComparison.Ordinal) && !IsTypedOrSecond(name))
            return _sprites[name] = Picture(name, 400, 800);
        foreach (var prefix in new[] { StageNames.PanelPrefix, StageNames.HintPanelPrefix })
            if (name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name[prefix.Length..], out var n))
                return _sprites[name] = new Sprite(new Texture(20, 200 + 60 * n), new Storyloom.Engine.Rect(0, 0, 20, 200 + 60 * n), new Vector2(0.5f, 0.5f), name: name);
        return null;
    }

    /// <summary>One script line: the fields given, padded to 23, with <paramref name="english"/> as the English text.</summary>
    public static string Line(string head, string english = "", params string[] fields)
    {
        var cells = new string[23];
        Array.Fill(cells, "");
        var given = head.Split(';');
        Array.Copy(given, cells, Math.Min(given.Length, 10));
        cells[11] = english;
        return string.Join(";", cells);
    }

    public static string Script(params string[] lines) => string.Join("\n", lines) + "\n";

    /// <summary>A tap in the middle of the screen, through the real input (it reaches the panel only while
    /// its tap lock is open).</summary>
    public void Tap() => Run.Engine.Tap(Screen.Width / 2f, Screen.Height / 2f);

    public bool WaitForTaps(int maxFrames = 900) => Run.Engine.StepUntil(() => Dialogs.TapEnabled, maxFrames);

    /// <summary>Waits until taps are taken, taps, and lets the panel close (0.4 s) so the advance is made.</summary>
    public void Advance()
    {
        Assert.True(WaitForTaps(), $"the tap lock never opened on line {Scenario.lineIndex + 1}");
        Tap();
        Run.Engine.StepSeconds(0.45f);
    }

    public void StepSeconds(float seconds) => Run.Engine.StepSeconds(seconds);

    public IEnumerable<string> Errors => Logs.At(LogLevel.Error);

    public void Dispose()
    {
        EventHub.UnsubscribeBackgroundChanged(OnBackground);
        EventHub.UnsubscribeDialogPositionChanged(OnPosition);
        EventHub.UnsubscribeStoryJump(OnJump);
        EventHub.UnsubscribeQuestObjectChanged(OnQuest);
        EventHub.UnsubscribeLoadStorySprite(LoadSprite);
        Run.Dispose();
        Logs.Dispose();
    }
}
