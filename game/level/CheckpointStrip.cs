using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>
/// Fits the HUD checkpoint strip to the course being driven: slots beyond the course's last checkpoint are put away,
/// and the whole strip when this level has no course.
/// </summary>
public sealed class CheckpointStrip : Component
{
    public CheckPointManger? manager;

    /// <summary>The row of passed ticks under the icons, one per slot.</summary>
    public SceneObject? passedRow;

    protected override void Start()
    {
        var course = manager != null && manager.Object.ActiveInHierarchy ? CheckPointManger.CurrentCourse(Engine, manager.checkpoints) : null;
        if (course == null)
        {
            Object.SetActive(false);
            return;
        }
        int count = course.Children.Count;
        var children = Object.Children;
        for (int i = CheckPointManger.FirstIconChild + count; i < children.Count; i++) children[i].SetActive(false);
        if (passedRow == null) return;
        for (int i = count; i < passedRow.Children.Count; i++) passedRow.Children[i].SetActive(false);
    }
}
