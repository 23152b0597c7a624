using Core;

namespace UI;

/// <summary>The pearl counter: follows <see cref="game_Data.pearls_count"/> through <see cref="game_Data.UpdatePearls"/>.</summary>
public sealed class PearlsUI : UIGameValue
{
    protected override string? MaskedBalance => game_Data.pearls_count;

    protected override void Follow(game_Data game, Action<string> setter) => game.UpdatePearls += setter;

    protected override void Unfollow(game_Data game, Action<string> setter) => game.UpdatePearls -= setter;
}
