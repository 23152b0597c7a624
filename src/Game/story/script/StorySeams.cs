using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// What the story player needs of the current story's working data: the episode script and the story's
/// tables and look. The working data and its loader stand behind it; tests and previews hand a
/// <see cref="StoryContent"/>.
/// </summary>
public interface IStoryContent
{
    /// <summary>The text of the episode script, or null when the episode bundle has none.</summary>
    string? ScriptText { get; }
    /// <summary>How errors name the episode ("Story1 season 1 episode 2", "Story2 date date1").</summary>
    string EpisodeName { get; }
    /// <summary>Rows of the characters table (cells at ';'); row 1 is the heroine.</summary>
    IReadOnlyList<string> CharacterRows { get; }
    /// <summary>The heroine's name as the player gave it; set by the player-name command.</summary>
    string PlayerName { get; set; }
    /// <summary>The text of the story's code-word table, or null when the story has none.</summary>
    string? CodeWordTable { get; }
    int CurrentType { get; }
    int CurrentEmotion { get; set; }
    /// <summary>Rows of the quest-object table (field n = name and description in language n).</summary>
    IReadOnlyList<string> QuestObjectRows { get; }
    bool IsQuestObjectOn(int index);
    /// <summary>Switches a quest object; false when there is no such object.</summary>
    bool TrySetQuestObject(int index, bool on);
    /// <summary>A picture of the story's own bundle (interface skin, the heroine's layers), by its name there.</summary>
    Sprite? ArtSprite(string name);
}

/// <summary>The sound calls the story player makes (the audio manager answers them).</summary>
public interface IStoryAudio
{
    void PlayMusicTrack(int number);
    void FadeOutMusic();
    void StopMusic();
    void PlayStorySound(int number, bool loop);
    void StopLoopSound();
    void PlayUiSound(int index);
}

/// <summary>A story's content held in plain values.</summary>
public sealed class StoryContent : IStoryContent
{
    public string? ScriptText { get; set; }
    public string EpisodeName { get; set; } = "episode";
    public List<string> Characters { get; set; } = new();
    public string PlayerName { get; set; } = "";
    public string? CodeWordTable { get; set; }
    public int CurrentType { get; set; }
    public int CurrentEmotion { get; set; }
    public List<string> QuestObjects { get; set; } = new();
    public List<bool> QuestObjectsOn { get; set; } = new();

    /// <summary>Answers <see cref="ArtSprite"/>; nothing when unset.</summary>
    public Func<string, Sprite?>? ArtSprites { get; set; }

    public IReadOnlyList<string> CharacterRows => Characters;

    public Sprite? ArtSprite(string name) => ArtSprites?.Invoke(name);
    public IReadOnlyList<string> QuestObjectRows => QuestObjects;

    public bool IsQuestObjectOn(int index) => index >= 0 && index < QuestObjectsOn.Count && QuestObjectsOn[index];

    public bool TrySetQuestObject(int index, bool on)
    {
        if (index < 0 || index >= QuestObjects.Count) return false;
        while (QuestObjectsOn.Count < QuestObjects.Count) QuestObjectsOn.Add(false);
        QuestObjectsOn[index] = on;
        return true;
    }
}
