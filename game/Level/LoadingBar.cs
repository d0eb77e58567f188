using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.Level;

/// <summary>
/// Fills a bar with the progress of the scene being loaded in the background. When that scene cannot be built
/// (a damaged data file), the bar gives way to an error panel that says why and leads back to the front end.
/// </summary>
public sealed class LoadingBar : Component
{
    public const string ErrorLead = "A game data file is damaged, so the level cannot be built:";
    public const string ErrorAdvice = "Restore the file (or reinstall the game) and try again.";

    public UIImage? fill;

    public UIText? percent;

    /// <summary>The title, bar and percentage, hidden when the error panel shows.</summary>
    public SceneObject? progressParts;

    public SceneObject? errorPanel;

    /// <summary>
    /// The root object the screen fills on its own (its canvas), when it has one: it may stay up over the next scene
    /// while that scene starts.
    /// </summary>
    public SceneObject? cover;

    public UIText? errorText;

    private int _shown = -1;
    private SceneLoad? _load;

    /// <summary>The error panel is up.</summary>
    public bool ShowsError => errorPanel is { ActiveSelf: true };

    protected override void OnEnable()
    {
        _shown = -1;
        _load = null;
        errorPanel?.SetActive(false);
        progressParts?.SetActive(true);
        Show(0f);
    }

    protected override void Update()
    {
        var pending = Engine.Scenes.PendingLoad ?? Engine.Scenes.StartingLoad;
        if (pending != null) _load = pending;
        if (_load is { IsDone: true, Error: { } error })
        {
            _load = null;
            ShowError(error.Message);
            return;
        }
        if (pending != null)
        {
            // The screen is opaque from edge to edge: nothing of the world behind it need be drawn meanwhile.
            pending.BehindLoadingScreen = true;
            pending.Cover ??= cover;
            Show(pending.Progress);
        }
        if (ShowsError && (Engine.Input.GetKeyUp(Key.Return) || Engine.Input.GetKeyUp(Key.Space))) Back();
    }

    /// <summary>The error panel's button: the loading screen goes, and a level that could not be rebuilt leaves for the front end.</summary>
    public void Back()
    {
        Object.SetActive(false);
        if (Engine.Scenes.ActiveBuildIndex != LevelManager.FrontEndScene && Engine.Scenes.IsRegistered(LevelManager.FrontEndScene))
        {
            Time.TimeScale = 1f;
            Engine.Scenes.Load(LevelManager.FrontEndScene);
        }
    }

    private void ShowError(string message)
    {
        progressParts?.SetActive(false);
        var texts = JsonDataManager.Instance;
        if (errorText != null)
            errorText.Text = texts.LocalizeOr(ErrorLead, Scene.BuildIndex) + "\n" + message.ReplaceLineEndings(" ") + "\n" + texts.LocalizeOr(ErrorAdvice, Scene.BuildIndex);
        errorPanel?.SetActive(true);
    }

    private void Show(float progress)
    {
        if (fill != null) fill.FillAmount = progress;
        int p = (int)(Math.Clamp(progress, 0f, 1f) * 100f);
        if (p == _shown || percent == null) return;
        _shown = p;
        percent.SetNumber(ReadOnlySpan<char>.Empty, p, "%");
    }
}
