using Core;

namespace UI;

/// <summary>The ruby counter: follows <see cref="game_Data.rubies_count"/> through <see cref="game_Data.UpdateRubies"/>.</summary>
public sealed class RubiesUI : UIGameValue
{
    protected override string? MaskedBalance => game_Data.rubies_count;

    protected override void Follow(game_Data game, Action<string> setter) => game.UpdateRubies += setter;

    protected override void Unfollow(game_Data game, Action<string> setter) => game.UpdateRubies -= setter;
}
