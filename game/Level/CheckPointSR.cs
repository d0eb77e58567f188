/*
 * Handles the player driving through one checkpoint of a course. The trigger checks who entered,
 * then the play mode, then that the previous sibling has been passed; after that it marks this
 * checkpoint and reveals the next, or reports the course done to CheckPointManger at the last one.
 * Checkpoints find each other by child index, so the order of the course's children must match
 * their checkpointNo.
 */
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.State;

namespace Kerbside.Game.Level;

/// <summary>One checkpoint of a course: counts only after its predecessor, then hides itself and reveals the next.</summary>
public sealed class CheckPointSR : Component
{
    /// <summary>Position in the course; equals the child index in the course object.</summary>
    public int checkpointNo;

    /// <summary>
    /// Set in MarkPassed and read by the next checkpoint through Sibling, which is what enforces
    /// the driving order.
    /// </summary>
    public bool ischecked;

    public CheckPointManger? checkptmanager;

    protected override void Start()
    {
        checkptmanager = Object.Root.GetComponent<CheckPointManger>() ?? GetComponentInParent<CheckPointManger>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag != "Player" && tag != "playercollider") return;
        // With no level manager the mode falls back to Arrivial, in which the first checkpoint can
        // still be marked but later ones do nothing.
        var mode = LevelManager.StaticInstance?.playmode ?? PlayMode.Arrivial;
        var course = Object.Parent;

        // The first checkpoint has no predecessor to test, so it is handled apart, in any mode,
        // and acts once.
        if (checkpointNo < 1)
        {
            if (ischecked) return;
            PlayCheckpointSound();
            MarkPassed(hideIcon: true);
            if (mode == PlayMode.Checkpoint || mode == PlayMode.Parking) Reveal(course, checkpointNo + 1);
            return;
        }

        if (mode != PlayMode.Checkpoint && mode != PlayMode.Parking) return;
        if (course == null) return;
        var before = Sibling(course, checkpointNo - 1);
        if (before == null || !before.ischecked) return;

        if (mode == PlayMode.Checkpoint)
        {
            // Driving through again stays silent, since ischecked is already set by then.
            if (!ischecked) PlayCheckpointSound();
            MarkPassed(hideIcon: true);
        }
        else
        {
            // The parking course passes silently and leaves the HUD strip alone.
            MarkPassed(hideIcon: false);
            SetMarker(Object, false);
        }
        // In a course of 6 children the last index is 5, so checkpoint 5 completes the course and
        // checkpoint 4 reveals it.
        int last = course.Children.Count - 1;
        if (checkpointNo == last)
        {
            if (checkptmanager != null) checkptmanager.isAllCheckPTchecked = true;
        }
        else if (checkpointNo < last)
        {
            Reveal(course, checkpointNo + 1);
        }
    }

    private void MarkPassed(bool hideIcon)
    {
        ischecked = true;
        SetRenderers(Object, false);
        if (!hideIcon) return;
        var strip = checkptmanager?.checkPointBG;
        // Checkpoint 2 hides strip child 7, as the icons start at child 5; an index outside the
        // strip is ignored.
        int icon = checkpointNo + CheckPointManger.FirstIconChild;
        if (strip != null && icon >= 0 && icon < strip.Children.Count) strip.Children[icon].SetActive(false);
    }

    private static void Reveal(SceneObject? course, int index)
    {
        if (course == null || index < 0 || index >= course.Children.Count) return;
        var next = course.Children[index];
        // Only the renderers and the minimap marker are switched; the object's active state is
        // left as it is.
        SetRenderers(next, true);
        SetMarker(next, true);
    }

    private static CheckPointSR? Sibling(SceneObject course, int index)
        => index >= 0 && index < course.Children.Count ? course.Children[index].GetComponent<CheckPointSR>() : null;

    /// <summary>The gate's own renderer and its first child's.</summary>
    private static void SetRenderers(SceneObject gate, bool on)
    {
        SetRenderer(gate, on);
        if (gate.Children.Count > 0) SetRenderer(gate.Children[0], on);
    }

    private static void SetRenderer(SceneObject o, bool on)
    {
        var r = o.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = on;
    }

    private static void SetMarker(SceneObject gate, bool on)
    {
        var marker = gate.GetComponent<MinimapMarker>();
        if (marker != null) marker.Enabled = on;
    }

    private static void PlayCheckpointSound() => SoundController.Static?.playOnCheckPointSound();
}
