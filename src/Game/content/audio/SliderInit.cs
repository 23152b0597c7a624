using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Audio;

/// <summary>Sets the slider on its own object to the stored music switch before its first frame.</summary>
public class MusicSliderInit : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Slider>() is { } slider) slider.Value = game_Data.musicOn;
    }
}

/// <summary>Sets the slider on its own object to the stored sound switch before its first frame.</summary>
public class SoundSliderInit : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Slider>() is { } slider) slider.Value = game_Data.soundOn;
    }
}
