using Storyloom.Engine;

namespace GameLogic;

/// <summary>Effect overlays of field 9, in their first form: the field is kept and reported; none is drawn.</summary>
public sealed class EffectBackgroundControl : Behaviour
{
    /// <summary>Field 9 applied last (the empty marker: all overlays off).</summary>
    public string appliedField = ScriptWords.Empty;
    public int applyCount;

    public void Apply(string[] fields)
    {
        var field = ScriptText.Field(fields, 9);
        applyCount++;
        if (field == appliedField) return;
        appliedField = field;
        if (!ScriptText.IsEmpty(field)) Log.Info($"Effect overlays \"{field}\" are not drawn yet");
    }
}
