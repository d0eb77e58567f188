using Kerbside.Engine.Audio;

namespace Kerbside.Content.Sounds;

/// <summary>
/// The game's sounds by name, made in code the first time they are asked for and kept for the whole process
/// (safe to call from a background scene build).
/// </summary>
public static class GameSounds
{
    public const string EngineIdle = "engine_idle";
    public const string EngineLow = "engine_low";
    public const string EngineHigh = "engine_high";
    public const string TyreScreech = "tyre_screech";
    public const string TyreRoll = "tyre_roll";
    public const string Gravel = "gravel";
    public const string Grass = "grass";
    public const string DirtSkid = "dirt_skid";
    public const string Boost = "boost";
    public const string Click = "click";
    public const string Back = "back";
    public const string Checkpoint = "checkpoint";
    public const string LevelComplete = "level_complete";
    public const string Horn = "horn";
    public const string Crash = "crash";
    public const string Siren = "siren";
    public const string SirenYelp = "siren_yelp";
    public const string GearChange = "gear_change";
    public const string EngineStart = "engine_start";
    public const string MenuMusic = "menu_music";

    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new()
    {
        [EngineIdle] = Make(SoundRecipes.EngineIdle),
        [EngineLow] = Make(SoundRecipes.EngineLow),
        [EngineHigh] = Make(SoundRecipes.EngineHigh),
        [TyreScreech] = Make(SoundRecipes.TyreScreech),
        [TyreRoll] = Make(SoundRecipes.TyreRoll),
        [Gravel] = Make(SoundRecipes.Gravel),
        [Grass] = Make(SoundRecipes.Grass),
        [DirtSkid] = Make(SoundRecipes.DirtSkid),
        [Boost] = Make(SoundRecipes.Boost),
        [Click] = Make(SoundRecipes.Click),
        [Back] = Make(SoundRecipes.Back),
        [Checkpoint] = Make(SoundRecipes.Checkpoint),
        [LevelComplete] = Make(SoundRecipes.LevelComplete),
        [Horn] = Make(SoundRecipes.Horn),
        [Crash] = Make(SoundRecipes.Crash),
        [Siren] = Make(SoundRecipes.Siren),
        [SirenYelp] = Make(SoundRecipes.SirenYelp),
        [GearChange] = Make(SoundRecipes.GearChange),
        [EngineStart] = Make(SoundRecipes.EngineStart),
        [MenuMusic] = Make(SoundRecipes.MenuMusic),
    };

    private static readonly string[] AllNames = Clips.Keys.ToArray();

    /// <summary>Every sound's name.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    /// <summary>True for the sounds made to repeat seamlessly (engine, tyres and surfaces, sirens, music).</summary>
    /// <summary>The volume slider a sound answers to: the engine's own, the music, or the effects.</summary>
    public static AudioChannel ChannelOf(string name) => name switch
    {
        EngineIdle or EngineLow or EngineHigh or Boost or GearChange or EngineStart => AudioChannel.Engine,
        MenuMusic => AudioChannel.Music,
        _ => AudioChannel.Effects,
    };

    public static bool IsLoop(string name) => name is EngineIdle or EngineLow or EngineHigh or TyreScreech or TyreRoll or Gravel or Grass or DirtSkid or Siren or SirenYelp or MenuMusic;

    /// <summary>The sound with this name; an unknown name is a programming error and throws.</summary>
    public static AudioClip Get(string name)
    {
        if (name != null && Clips.TryGetValue(name, out var clip)) return clip.Value;
        throw new KeyNotFoundException($"no game sound is named '{name}'");
    }

    public static bool TryGet(string name, out AudioClip? clip)
    {
        if (name != null && Clips.TryGetValue(name, out var lazy))
        {
            clip = lazy.Value;
            return true;
        }
        clip = null;
        return false;
    }

    /// <summary>Makes every sound now, in parallel (at start-up, so no scene waits for one later).</summary>
    public static void MakeAll() => Parallel.ForEach(AllNames, name => _ = Clips[name].Value);

    private static Lazy<AudioClip> Make(Func<AudioClip> recipe) => new(recipe, LazyThreadSafetyMode.ExecutionAndPublication);
}
