/*
 * Creates one object holding a flat audio source and the SoundController that receives it along
 * with its clips.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Scenes;
using Kerbside.Game.State;

namespace Kerbside.Content.Sounds;

/// <summary>The sound controller every scene brings: the interface and event clips on one plain (not positional) source.</summary>
public static class SoundControllerBuilder
{
    /// <summary>
    /// Clips come from GameSounds.Get, which makes each on first request, so an early scene may
    /// wait here unless MakeAll has already run; later scenes share the same clips.
    /// </summary>
    public static SoundController Build(Scene scene)
    {
        var sounds = scene.Create("Sound Controller");
        var uiSource = sounds.AddComponent(new AudioSource { SpatialBlend = 0f });
        return sounds.AddComponent(new SoundController
        {
            BtnSound = GameSounds.Get(GameSounds.Click),
            BackSound = GameSounds.Get(GameSounds.Back),
            EngineSound = GameSounds.Get(GameSounds.EngineStart),
            LevComptSound = GameSounds.Get(GameSounds.LevelComplete),
            HornSound = GameSounds.Get(GameSounds.Horn),
            CheckPointSound = GameSounds.Get(GameSounds.Checkpoint),
            audioSources = [uiSource],
        });
    }
}
