using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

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

    /// <summary>Width of the strip without slots, and of one slot; the strip and its plate (child 0) shrink to the course.</summary>
    public float baseWidth;

    public float slotWidth;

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
        if (passedRow != null)
        {
            for (int i = count; i < passedRow.Children.Count; i++) passedRow.Children[i].SetActive(false);
        }
        if (slotWidth <= 0f) return;
        float width = baseWidth + count * slotWidth;
        Resize(GetComponent<UIRect>(), width);
        if (children.Count > 0) Resize(children[0].GetComponent<UIRect>(), width);
    }

    private static void Resize(UIRect? rect, float width)
    {
        if (rect != null) rect.Size = new Vector2(width, rect.Size.Y);
    }
}
