using System.Collections;
using System.Globalization;
using Commands;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// The line loop of the play scene: loads the episode script, restores the line the player left, processes one
/// line at a time through the command _dispatcher, advances on taps, applies the line's background, music and
/// overlays, plays the scene transition (also into and out of the wardrobe), the blackout and the percent label.
/// </summary>
public sealed class ScenarioControl : Behaviour
{
    // Scene references (set by the scene builder).
    public SceneObject? choiceObject;
    public Player? player;
    public DialogsControl? dialogsControl;
    public BackGroundControl? background;
    public clothes_interface? clothesInterface;
    public EffectBackgroundControl? effects;
    public HiddenGemManager? hiddenGemManager;
    public Image? buttonLeft;
    public Image? buttonRigth;
    public SceneObject? buttonClothes;
    public SceneObject? optionsMenu;
    public SceneObject? endScreen;
    public SceneObject? backB;
    public SceneObject? blackoutObject;
    public Label? textProgressPercent;
    /// <summary>Shown when play cannot go on (no script, no line, a chain that never settles).</summary>
    public PlayFailurePanel? failurePanel;

    /// <summary>The story's working data and the audio manager; set by the scene builder.</summary>
    public IStoryContent? content;
    public IStoryAudio? audio;

    public string[] Dialogslines = [""];
    public string[] Dialogwords = [];

    public int lineIndex;
    public int savedLine;
    public int pictureNumber;
    public int videoNumber = -1;
    public bool videoBackground;
    public string lastPosition = ScriptWords.Empty;
    public bool artScene;
    public bool repeatLine;
    public bool sameAsNext;
    public bool sameAsPrevious;
    public bool speakerLeft;
    public bool nameHidden;
    public bool wardrobeShown;
    public bool wardrobePending;
    public bool wardrobeCommandMode;
    public bool clothesButtonPressed;
    public bool nextIsClothesChoice;
    public SceneObject? transitionObject;
    public readonly float fadeTime = 0.8f;

    /// <summary>Play stopped for good (the failure panel is up).</summary>
    public bool stopped;
    /// <summary>Why play stopped, for the log and tests.</summary>
    public string? stopReason;
    /// <summary>Transitions started (tests and the look).</summary>
    public int transitionsPlayed;

    private CommandDispatcher? _dispatcher;
    private DeadCommand? _deadCommand;
    private OpenWardrobeCommand? _openWardrobe;
    private ChoiceControl? _choiceControl;
    private QuestObjectCommand? _questObjectCommand;
    private ButtonBackControl? _stepBack;
    private EndCommand? _endCommand;
    private Finger? _finger;
    private Tween? _blackoutTween;
    private bool _processing;
    private bool _passRequested;
    private bool _scriptMissing;

    /// <summary>How errors name the episode.</summary>
    public string EpisodeName => content?.EpisodeName ?? "episode";

    public StoryProgressRecord? HistoryRecord =>
        game_Data.HistoriesDataGame is { } records && game_Data.CurrentHistory >= 1 && game_Data.CurrentHistory <= records.Length
            ? records[game_Data.CurrentHistory - 1]
            : null;

    public static bool DateMode => game_Data.HasInstance && game_Data.Instance.dateMode;

    public ChoiceControl? Choices => _choiceControl;
    public QuestObjectCommand? QuestObjects => _questObjectCommand;
    public Finger? TapFinger => _finger;

    protected override void Awake() => LoadScript();

    public void LoadScript()
    {
        var text = content?.ScriptText;
        _scriptMissing = string.IsNullOrEmpty(text);
        Dialogslines = ScriptText.SplitLines(text);
        _dispatcher = GetComponent<CommandDispatcher>();
        _deadCommand = GetComponent<DeadCommand>();
        _openWardrobe = GetComponent<OpenWardrobeCommand>();
        _choiceControl = GetComponent<ChoiceControl>();
        _questObjectCommand = GetComponent<QuestObjectCommand>();
        _stepBack = GetComponent<ButtonBackControl>();
        _endCommand = GetComponent<EndCommand>();
        _finger = GetComponent<Finger>();
        if (buttonRigth != null) buttonRigth.Sprite = content?.ArtSprite(StageNames.ButtonRight) ?? buttonRigth.Sprite;
        if (buttonLeft != null) buttonLeft.Sprite = content?.ArtSprite(StageNames.ButtonLeft) ?? buttonLeft.Sprite;
    }

    protected override void Start()
    {
        pictureNumber = 0;
        videoNumber = -1;
        game_Data.ResetCountDBProcessing();
        savedLine = 0;
        videoBackground = artScene = repeatLine = sameAsNext = sameAsPrevious = speakerLeft = nameHidden = false;
        wardrobeShown = wardrobePending = wardrobeCommandMode = clothesButtonPressed = nextIsClothesChoice = false;
        transitionObject = backB;
        RestoreSavedLine();
        UpdateProgressPercent();
    }

    public void RestoreSavedLine()
    {
        var record = HistoryRecord;
        int story = game_Data.CurrentHistory - 1;
        savedLine = 0;
        if (DateMode)
        {
            lineIndex = record?.dateSceneState ?? 0;
            if (record != null && game_Data.TryReadInt(game_Data.DatingPath(story).Key(CloudKeys.LinePositionKey), out var line)) savedLine = line;
        }
        else
        {
            lineIndex = record?.sceneState ?? 0;
            if (record != null && game_Data.ReadSeriesBool(story, record.currentSlot, CloudKeys.LinePositionKey))
                savedLine = game_Data.ReadSeriesInt(story, record.currentSlot, CloudKeys.LinePositionKey);
        }
        ProcessCurrentLine();
    }

    /// <summary>Plays the line at <see cref="lineIndex"/>. Called while a line is being processed (a command
    /// that moved the index), it asks for another pass of the loop instead of nesting, so a long chain of
    /// commands never deepens the stack; the effect step and the next-line test run for the line where the
    /// chain settles. A chain longer than the script never settles: play stops.</summary>
    public void ProcessCurrentLine()
    {
        if (stopped) return;
        if (_processing)
        {
            _passRequested = true;
            return;
        }
        _processing = true;
        bool endedAtOnce = false;
        int passes = 0;
        try
        {
            do
            {
                _passRequested = false;
                if (++passes > Dialogslines.Length + 1)
                {
                    Stop($"Script {EpisodeName}: line {(lineIndex + 1).ToString(CultureInfo.InvariantCulture)} was reached by a chain of "
                         + $"{(passes - 1).ToString(CultureInfo.InvariantCulture)} command lines without a line to show; the script loops");
                    return;
                }
                endedAtOnce = ProcessPass();
            } while (_passRequested && !stopped);
        }
        finally
        {
            _processing = false;
        }
        if (stopped) return;
        if (!endedAtOnce) NextLineTest();
        if (!endedAtOnce || Dialogwords.Length > 0) effects?.Apply(Dialogwords);
    }

    /// <summary>Same as <see cref="ProcessCurrentLine"/>: commands that moved the line index call it.</summary>
    public void ReprocessLine() => ProcessCurrentLine();

    /// <summary>One pass over the current line; true when the episode ended at once.</summary>
    private bool ProcessPass()
    {
        if (HistoryRecord is { episodeRewardState: > 0 } && !DateMode)
        {
            _endCommand?.EndEpisode();
            return true;
        }
        nextIsClothesChoice = false;
        buttonClothes?.SetActive(false);
        _stepBack?.SetBackButtonVisible(false);
        EventHub.RaiseDialogLock(false);

        if (_scriptMissing)
        {
            Stop($"Script {EpisodeName}: the episode has no script");
            return false;
        }
        int playable = ScriptText.PlayableIndex(Dialogslines, lineIndex);
        if (playable < 0)
        {
            Stop($"Script {EpisodeName}: the script has no line to play");
            return false;
        }
        if (playable != lineIndex)
        {
            Log.Error($"Script {EpisodeName}: line {(lineIndex + 1).ToString(CultureInfo.InvariantCulture)} is outside the script "
                      + $"({Dialogslines.Length.ToString(CultureInfo.InvariantCulture)} pieces); line {(playable + 1).ToString(CultureInfo.InvariantCulture)} plays");
            lineIndex = playable;
        }
        Dialogwords = ScriptText.SplitFields(Dialogslines[lineIndex]);
        if (Dialogwords.Length < ScriptWords.MinFields)
            ReportLineError(Dialogwords.Length, $"the line has {Dialogwords.Length.ToString(CultureInfo.InvariantCulture)} fields, "
                                                + $"{ScriptWords.MinFields.ToString(CultureInfo.InvariantCulture)} are needed; the missing ones count as empty");

        _questObjectCommand?.SwitchOffPendingObject();
        if (clothesButtonPressed)
        {
            wardrobePending = false;
            if (_openWardrobe != null) _openWardrobe.wardrobeOpened = true;
            lineIndex--;
            PlayTransition();
        }
        else
        {
            _dispatcher?.ExecuteCommand(ScriptText.Keyword(Dialogwords));
        }
        return false;
    }

    private void NextLineTest()
    {
        if (lineIndex + 1 >= Dialogslines.Length) return;
        var keyword = ScriptText.Keyword(Dialogwords);
        if (keyword == ScriptWords.EndKeyword) return;
        Log.Warning($"Next line {(lineIndex + 2).ToString(CultureInfo.InvariantCulture)} after \"{keyword}\"");
        var next = ScriptText.SplitFields(Dialogslines[lineIndex + 1]);
        var kind = ScriptText.Field(next, 1);
        if (kind is ScriptWords.HairKind or ScriptWords.DressKind or ScriptWords.BeadsKind) nextIsClothesChoice = true;
    }

    /// <summary>The advance after a tap.</summary>
    public void NextLine()
    {
        if (stopped) return;
        if (choiceObject is { ActiveSelf: true })
        {
            UpdateProgressPercent();
            return;
        }
        if (!repeatLine) lineIndex++;
        ProcessCurrentLine();
        hiddenGemManager?.Roll(Dialogslines.Length, lineIndex);
        UpdateProgressPercent();
    }

    /// <summary>The advance after a death text: no hidden-pearl roll, no percent update.</summary>
    public void StepToNextLine()
    {
        lineIndex++;
        ProcessCurrentLine();
    }

    public void UpdateProgressPercent()
    {
        if (textProgressPercent == null) return;
        int percent = _scriptMissing || Dialogslines.Length == 0 ? 0 : lineIndex * 100 / Dialogslines.Length;
        textProgressPercent.Text = percent.ToString(CultureInfo.InvariantCulture) + ScriptWords.PercentSuffix;
    }

    /// <summary>The current line's field, empty when the line has none.</summary>
    public string Field(int index) => ScriptText.Field(Dialogwords, index);

    public void ReportLineError(int field, string problem) =>
        Log.Error(ScriptText.LineError(EpisodeName, lineIndex, ScriptText.Keyword(Dialogwords), field, problem));

    // Background field and position.

    public void ApplyBackgroundField()
    {
        var field2 = Field(2);
        if (!ScriptText.TryInt(field2, out var n))
        {
            bool shownByKind = ApplyBackgroundKind();
            if (LookBackForChoice()) return;
            var field3 = Field(3);
            if (shownByKind)
            {
                if (!ScriptText.IsEmpty(field3) && field3 != ScriptWords.ViewMarker) lastPosition = field3;
                return;
            }
            if (!ScriptText.IsEmpty(field3) && field3 != ScriptWords.ViewMarker)
            {
                // No picture change, so no slide whose end would show the line: put the position and show it.
                background?.ApplyPosition(field3, false);
                lastPosition = field3;
                dialogsControl?.ShowCurrentLine();
                return;
            }
            PositionStep(false);
            return;
        }
        Log.Warning($"Background {n.ToString(CultureInfo.InvariantCulture)} on line {(lineIndex + 1).ToString(CultureInfo.InvariantCulture)}");
        videoNumber = -1;
        background?.StopBackgroundVideo();
        if (artScene) PlayTransition();
        else if (n == pictureNumber) PositionStep(true);
        else if (pictureNumber <= 0) ApplyBackgroundNow(true);
        else
        {
            transitionObject = backB;
            PlayTransition();
        }
    }

    private void PositionStep(bool slide)
    {
        var field3 = Field(3);
        if (ScriptText.IsEmpty(field3))
        {
            dialogsControl?.ShowCurrentLine();
            return;
        }
        if (slide) background?.ApplyPosition(field3, true);
        if (field3 == ScriptWords.ViewMarker)
        {
            _finger?.Disarm();
            dialogsControl?.ShowCurrentLine();
        }
        else
        {
            lastPosition = field3;
        }
    }

    public void ApplyBackgroundNow(bool showLine)
    {
        Log.Warning($"Background now on line {(lineIndex + 1).ToString(CultureInfo.InvariantCulture)}");
        background?.StopBackgroundVideo();
        if (ScriptText.TryInt(Field(2), out var n))
        {
            pictureNumber = n;
            var variant = Field(0) == ScriptWords.SceneJumpKeyword ? Field(1).Trim() : ScriptWords.Empty;
            background?.ShowBackground(n, variant);
        }
        var field3 = Field(3);
        background?.ApplyPosition(field3, false);
        if (field3 != ScriptWords.ViewMarker) lastPosition = field3;
        if (showLine) dialogsControl?.ShowCurrentLine();
    }

    /// <summary>The background-kind step (picture number, '/', kind); true when a kind routine shows the line.</summary>
    public bool ApplyBackgroundKind()
    {
        var field2 = Field(2).Trim();
        var parts = field2.Split(ScriptWords.StatItemSeparator);
        if (parts.Length < 2)
        {
            if (field2.Length > 0) ReportLineError(2, $"background \"{field2}\" is neither a picture number nor number/kind");
            return false;
        }
        videoBackground = false;
        var kind = parts[1].Trim();
        if (kind is not (ScriptWords.LoopVideoKind or ScriptWords.OnceVideoKind or ScriptWords.OtherClothesPictureKind))
        {
            ReportLineError(2, $"background kind \"{kind}\" is none of {ScriptWords.LoopVideoKind}, {ScriptWords.OnceVideoKind}, {ScriptWords.OtherClothesPictureKind}");
            return false;
        }
        // Only a decimal picture number reaches the gallery record (and from there a cloud path).
        if (!ScriptText.TryInt(parts[0].Trim(), out var n) || n < 0)
        {
            ReportLineError(2, $"picture \"{parts[0].Trim()}\" is not a number");
            return false;
        }
        var number = n.ToString(CultureInfo.InvariantCulture);
        switch (kind)
        {
            case ScriptWords.LoopVideoKind:
                EventHub.RaiseStoryJump(number, Field(1).Trim());
                StartRoutine(VideoRoutine(n, true));
                // Set before the line shows: a resumed episode's first line would otherwise count as showing
                // nothing and send the player back to the choice before it.
                videoBackground = true;
                dialogsControl?.ShowCurrentLine();
                break;
            case ScriptWords.OnceVideoKind:
                EventHub.RaiseStoryJump(number, Field(1).Trim());
                StartRoutine(VideoRoutine(n, false));
                videoBackground = true;
                break;
            default:
                StartRoutine(OtherClothesPictureRoutine(n));
                break;
        }
        return true;
    }

    private IEnumerator VideoRoutine(int n, bool looped)
    {
        // The looped kind shows its line itself; the position then needs no ready call-back.
        background?.ApplyPosition(Field(3), !looped);
        if (videoNumber == n) yield break;
        videoNumber = n;
        if (!looped) yield return new WaitForSeconds(0.3f);
        background?.PlayBackgroundVideo(n, looped);
        Log.Warning($"Background video {n.ToString(CultureInfo.InvariantCulture)}");
        if (ScriptText.IsEmpty(Field(4))) audio?.FadeOutMusic();
    }

    private IEnumerator OtherClothesPictureRoutine(int n)
    {
        if (pictureNumber != 0 && pictureNumber != n)
        {
            pictureNumber = n;
            TriggerTransitionFade();
            yield return new WaitForSeconds(0.3f);
            background?.ShowBackground(n, ScriptWords.OtherClothesPictureKind);
            background?.ApplyPosition(Field(3), false);
            dialogsControl?.ShowCurrentLine();
            yield break;
        }
        pictureNumber = n;
        background?.ShowBackground(n, ScriptWords.OtherClothesPictureKind);
        background?.ApplyPosition(Field(3), true);
    }

    /// <summary>The recovery when a line cannot be shown: looks back up to ten lines for a choice line and plays
    /// the line before it again (the next tap reaches the choice). Reads its own array, so the current line's
    /// fields stay as they were; false when it did not run or found no choice (callers then show the line).</summary>
    public bool LookBackForChoice()
    {
        bool missing = background?.IsBackgroundMissing ?? false;
        if (!missing && !(ScriptText.IsEmpty(Field(2)) && lineIndex >= 2)) return false;
        int last = Math.Min(lineIndex, Dialogslines.Length - 1);
        for (int i = last; i >= Math.Max(0, lineIndex - 9); i--)
        {
            var words = ScriptText.SplitFields(Dialogslines[i]);
            var keyword = ScriptText.Keyword(words);
            Log.Info($"Look back: line {(i + 1).ToString(CultureInfo.InvariantCulture)} \"{keyword}\"");
            if (keyword != ScriptWords.ChoiceKeyword) continue;
            int shown = LastPictureLineBefore(i);
            if (shown < 0)
            {
                // Nothing before the choice can put a picture up, so going back would come round to this choice
                // again for ever: the choice plays over what is on show.
                Log.Warning($"Look back found the choice on line {(i + 1).ToString(CultureInfo.InvariantCulture)} but no line before it with a picture; the choice plays as it is");
                return false;
            }
            lineIndex = shown;
            savedLine = i;
            EventHub.RaiseDialogPositionChanged(i);
            Log.Info($"Look back found the choice on line {(i + 1).ToString(CultureInfo.InvariantCulture)}");
            ProcessCurrentLine();
            return true;
        }
        return false;
    }

    /// <summary>The line to show again before the choice on line <paramref name="choice"/>: the one just before
    /// it, or, when that is a command (a condition, say), the nearest earlier line of the look-back's ten whose field
    /// 2 puts a picture up; -1 when there is none.</summary>
    private int LastPictureLineBefore(int choice)
    {
        for (int j = choice - 1; j >= Math.Max(0, choice - 10); j--)
        {
            // A picture number, alone or with its kind ("2/once", "10/other").
            var field2 = ScriptText.Field(ScriptText.SplitFields(Dialogslines[j]), 2).Trim();
            int slash = field2.IndexOf('/', StringComparison.Ordinal);
            if (ScriptText.TryInt(slash < 0 ? field2 : field2[..slash], out _)) return j;
        }
        return -1;
    }

    public void PlayLineMusic()
    {
        var words = ScriptText.Keyword(Dialogwords) == ScriptWords.ChoiceKeyword && lineIndex < Dialogslines.Length
            ? ScriptText.SplitFields(Dialogslines[lineIndex])
            : Dialogwords;
        var field4 = ScriptText.Field(words, 4);
        Log.Info($"Line music \"{field4}\"");
        if (ScriptText.IsEmpty(field4)) audio?.FadeOutMusic();
        else if (ScriptText.TryInt(field4.Trim(), out var track)) audio?.PlayMusicTrack(track);
        else ReportLineError(4, $"music \"{field4}\" is not a number; the music stays as it is");
    }

    // Scene transition.

    /// <summary>Plays the transition; <paramref name="showLine"/> false when the line that follows has already
    /// been processed and shown (after the feedback panel).</summary>
    public void PlayTransition(bool showLine = true)
    {
        Log.Info($"Transition on line {(lineIndex + 1).ToString(CultureInfo.InvariantCulture)}");
        transitionsPlayed++;
        TriggerTransitionFade();
        StartRoutine(TransitionRoutine(showLine));
    }

    private void TriggerTransitionFade() => (transitionObject ?? backB)?.GetComponent<TransitionFade>()?.Trigger();

    public bool IsWardrobeLine()
    {
        var field1 = Field(1);
        return Field(0) == ScriptWords.OpenWardrobeKeyword || clothesButtonPressed
            || field1 is ScriptWords.DressKind or ScriptWords.HairKind or ScriptWords.BeadsKind or ScriptWords.OtherKind or ScriptWords.MakeupKind;
    }

    private IEnumerator TransitionRoutine(bool showLine)
    {
        yield return new WaitForSeconds(0.3f);
        _deadCommand?.SetDeathBackground(false);
        if (IsWardrobeLine())
        {
            if (wardrobeShown)
            {
                wardrobeShown = false;
                int next = clothesButtonPressed ? lineIndex : lineIndex + 1;
                if (next >= 0 && next < Dialogslines.Length)
                {
                    var words = ScriptText.SplitFields(Dialogslines[next]);
                    Log.Info($"After the wardrobe: line {(next + 1).ToString(CultureInfo.InvariantCulture)}");
                    var field2 = ScriptText.Field(words, 2);
                    if (!ScriptText.IsEmpty(field2) && ScriptText.TryInt(field2, out var n) && n != pictureNumber)
                    {
                        pictureNumber = n;
                        background?.ShowBackground(n, ScriptWords.Empty);
                        background?.ApplyPosition(ScriptText.Field(words, 3), false);
                    }
                }
            }
            else
            {
                wardrobeShown = true;
            }
        }
        else if (!(_choiceControl?.optionsPending ?? false))
        {
            ApplyBackgroundNow(false);
        }
        StartRoutine(AfterTransitionRoutine(showLine));
    }

    private IEnumerator AfterTransitionRoutine(bool showLine)
    {
        yield return new WaitForSeconds(1f);
        if (Field(0) != ScriptWords.SceneJumpKeyword && artScene)
        {
            artScene = false;
            transitionObject = backB;
        }
        if (IsWardrobeLine())
        {
            Log.Info($"Wardrobe transition: shown {wardrobeShown}, clothes button {clothesButtonPressed}");
            if (wardrobeShown)
            {
                var field1 = Field(1);
                if (Field(0) == ScriptWords.OpenWardrobeKeyword || clothesButtonPressed)
                {
                    player?.Visible(ScriptWords.OpenWardrobeKeyword);
                    yield break;
                }
                int kind = field1 switch
                {
                    ScriptWords.HairKind => 1,
                    ScriptWords.DressKind => 2,
                    ScriptWords.BeadsKind => 3,
                    ScriptWords.OtherKind => 4,
                    ScriptWords.MakeupKind => 5,
                    _ => 0,
                };
                if (kind > 0) clothesInterface?.OpenOffer(Field(2), kind);
                if (kind == 4) clothesInterface?.Visible(ScriptWords.OtherKind);
                else player?.Visible(field1);
            }
            else if (wardrobePending)
            {
                wardrobePending = false;
                NextLine();
            }
            else
            {
                clothesButtonPressed = false;
                ProcessCurrentLine();
            }
        }
        else if (Field(0) == ScriptWords.SceneJumpKeyword)
        {
            EventHub.RaiseDialogLock(true);
        }
        else if (showLine)
        {
            dialogsControl?.ShowCurrentLine();
        }
    }

    /// <summary>The heroine's hide end on the wardrobe stage (and every other hide end of hers).</summary>
    public void HeroineHideEnd()
    {
        if (wardrobeShown && !nextIsClothesChoice) PlayTransition();
        else if (wardrobeShown)
        {
            wardrobeShown = false;
            NextLine();
        }
        else NextLine();
    }

    // Blackout and buttons.

    public void SetBlackout(bool on)
    {
        _blackoutTween?.Kill();
        _blackoutTween = null;
        if (blackoutObject == null) return;
        var image = blackoutObject.GetComponent<Image>();
        if (on)
        {
            blackoutObject.SetActive(true);
            if (image != null) image.Color = image.Color with { A = 1f };
            return;
        }
        if (!blackoutObject.ActiveSelf || image == null)
        {
            blackoutObject.SetActive(false);
            return;
        }
        var target = blackoutObject;
        _blackoutTween = image.TweenFade(0f, fadeTime).OnComplete(() => target.SetActive(false));
    }

    public void ButtonOptionsClick() => optionsMenu?.SetActive(true);

    public void ButtonClothesClick()
    {
        clothesButtonPressed = true;
        dialogsControl?.OnClick();
    }

    public string GetLastPosition() => lastPosition;
    public int GetPictureNumber() => pictureNumber;

    /// <summary>Stops play for good: the reason is logged and the failure panel offers the way back to the
    /// menu. Nothing is written, so the stored resume line stays the last line shown.</summary>
    public void Stop(string reason)
    {
        if (stopped) return;
        stopped = true;
        stopReason = reason;
        Log.Error(reason);
        EventHub.RaiseDialogLock(false);
        failurePanel?.Show();
    }
}
