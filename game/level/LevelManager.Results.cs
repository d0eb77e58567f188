using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

// The results panel, the level-failed panel and every way out of a level.
public partial class LevelManager : Component
{
    /// <summary>Results panel, shown by the finish line on a win.</summary>
    public SceneObject? levcomptObj;

    /// <summary>Level-failed panel, shown when the clock runs out.</summary>
    public SceneObject? levFailedObj;

    /// <summary>The failed panel's resume button; hidden once a level has been resumed.</summary>
    public SceneObject? crashResumeBtn;

    public SceneObject? loadingObj;

    /// <summary>The first, second and third star of the results panel.</summary>
    public SceneObject?[] AllStars = Array.Empty<SceneObject?>();

    /// <summary>Banners of the results panel: 1 for one or two stars, 2 for three.</summary>
    public SceneObject?[] Jobsdone = Array.Empty<SceneObject?>();

    /// <summary>Claim control of the doubled reward.</summary>
    public SceneObject? ClaimBtnObj;

    /// <summary>Resumes from the level-failed panel in this scene.</summary>
    public int resumercounter;
}
