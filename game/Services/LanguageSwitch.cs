using Kerbside.Engine.Objects;
using Kerbside.Game.State;

namespace Kerbside.Game.Services;

/// <summary>The language button of a settings panel: switches between Chinese and English, relabels everything and saves the choice.</summary>
public sealed class LanguageSwitch : Component
{
    public void Toggle()
    {
        SoundController.Static?.PlayButtonClickSound();
        GameLanguage.Toggle(Engine);
    }
}
