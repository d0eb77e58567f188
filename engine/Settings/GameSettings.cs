using System.Text.Json.Nodes;

namespace Kerbside.Engine.Settings;

/// <summary>Settings of play itself (the language is kept beside these, under its own key).</summary>
public sealed class GameSettings
{
    public const string Section = "game";
    public const string PauseOnPadLossKey = "pauseWhenPadRemoved";

    /// <summary>A running level pauses when the pad it was driven with is unplugged.</summary>
    public bool PauseWhenPadRemoved { get; private init; } = true;

    public static GameSettings Read(JsonObject o) => new() { PauseWhenPadRemoved = SettingsJson.Bool(o, PauseOnPadLossKey, true) };

    public JsonObject ToJson() => new() { [PauseOnPadLossKey] = PauseWhenPadRemoved };
}
