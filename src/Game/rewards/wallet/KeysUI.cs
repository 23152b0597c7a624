using Core;

namespace UI;

/// <summary>The key counter: follows <see cref="game_Data.keys_count"/> through <see cref="game_Data.UpdateKeys"/>.</summary>
public sealed class KeysUI : UIGameValue
{
    protected override string? MaskedBalance => game_Data.keys_count;

    protected override void Follow(game_Data game, Action<string> setter) => game.UpdateKeys += setter;

    protected override void Unfollow(game_Data game, Action<string> setter) => game.UpdateKeys -= setter;
}
