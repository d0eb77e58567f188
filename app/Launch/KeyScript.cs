using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Game.Level;

namespace Kerbside.App.Launch;

/// <summary>
/// Taps keys as a keyboard player would, step by step through a script, and waits where the script says: a key name
/// ("return", "escape", "right") is tapped and followed by a short pause; "wait:N" waits N frames; "scene:N" waits
/// until scene N runs with nothing loading; "won" waits until a level's results panel is up; "quit" ends the run
/// there. Lives in the kept scene.
/// </summary>
public sealed class KeyScript : Component
{
    /// <summary>Frames between two taps, long enough for a page's tween to bring the next page in.</summary>
    public const int Gap = 20;

    /// <summary>Frames given to a scene or a panel after it appeared, before the next step.</summary>
    public const int Settle = 40;

    public string[] steps = [];

    private int _next;
    private int _waitFrames = Settle;

    /// <summary>True once every step has run.</summary>
    public bool Done => _next >= steps.Length;

    /// <summary>Splits a script into steps, refusing a step it does not know.</summary>
    public static string[] Parse(string script)
    {
        var steps = script.Split([',', ' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);
        foreach (var step in steps)
        {
            bool known = step is "won" or "quit" || Number(step, "wait:") is not null || Number(step, "scene:") is not null || KeyNames.TryParse(step, out _);
            if (!known) throw new ArgumentException($"--keys: '{step}' is not a key name, wait:N, scene:N, won or quit");
        }
        return steps;
    }

    protected override void Update()
    {
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (Done) return;
        string step = steps[_next];
        if (Number(step, "wait:") is int frames)
        {
            _waitFrames = frames;
            _next++;
        }
        else if (Number(step, "scene:") is int scene)
        {
            if (Engine.Scenes.ActiveBuildIndex != scene || Engine.Scenes.PendingLoad is { IsDone: false }) return;
            _waitFrames = Settle;
            _next++;
        }
        else if (step == "quit")
        {
            Engine.Quit();
            _next++;
        }
        else if (step == "won")
        {
            if (LevelManager.StaticInstance is not { levcomptObj.ActiveSelf: true } level || level.Object.Scene != Engine.ActiveScene) return;
            _waitFrames = Settle;
            _next++;
        }
        else
        {
            Engine.Input.TapKey(KeyNames.Parse(step));
            _waitFrames = Gap;
            _next++;
        }
    }

    private static int? Number(string step, string prefix) =>
        step.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(step.AsSpan(prefix.Length), out int n) && n >= 0 ? n : null;
}
