using Kerbside.Engine.Hosting;

namespace Kerbside.App;

/// <summary>
/// A command-line option added by a part of the game (play mode, level, vehicle, autopilot …). Subclass it in its
/// own file and list it in <see cref="AppExtensions.Options"/>; the shell parses it, shows it in --help and calls
/// <see cref="Apply"/> after the content is registered and before the first scene loads.
/// </summary>
public abstract class AppOption
{
    /// <summary>The option as typed, with its dashes: "--mode".</summary>
    public abstract string Name { get; }

    /// <summary>What the value is called in --help ("N", "FILE"), or null for a switch without a value.</summary>
    public virtual string? ValueName => null;

    public abstract string Help { get; }

    /// <summary>The scene the game starts in when this option is given and --scene is not (null: no preference).</summary>
    public virtual int? StartScene => null;

    /// <summary>Acts on the option; <paramref name="value"/> is null for a switch. Throw <see cref="ArgumentException"/> for a bad value.</summary>
    public abstract void Apply(GameEngine engine, string? value);
}
