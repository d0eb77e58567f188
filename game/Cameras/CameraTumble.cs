using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Cameras;

/// <summary>
/// Swings the camera round a pivot with horizontal drags of the first finger or the mouse: the camera hangs from a
/// "camParent" object at the pivot, which turns about its vertical axis by the drag times the sensitivity.
/// </summary>
public sealed class CameraTumble : Component
{
    /// <summary>Degrees of turn per pixel of horizontal drag.</summary>
    public float tumbleSensitivity = 0.3f;
    public Transform? pivotPoint;
    /// <summary>Turn with the drag (false: against it).</summary>
    public bool naturalMotion = true;
    public SceneObject? camParent;
    public Vector2 oldInputPosition;

    protected override void Start()
    {
        var parent = Object.Parent;
        camParent = new SceneObject("camParent");
        if (parent != null) parent.Add(camParent);
        else Scene.Add(camParent);
        camParent.Transform.Position = pivotPoint?.Position ?? Vector3.Zero;
        Object.SetParent(camParent, keepWorldPose: true);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            // The mouse also shows up as finger 0; it is read below.
            if (t.FingerId != 0 || t.FromMouse) continue;
            if (t.Phase == TouchPhase.Began) oldInputPosition = t.Position;
            else if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                Turn(t.Position.X);
                oldInputPosition = t.Position;
            }
            else if (t.Phase == TouchPhase.Ended) oldInputPosition = t.Position;
        }
        var mouse = input.MousePosition;
        if (input.GetMouseButtonDown(0)) oldInputPosition = mouse;
        else if (input.GetMouseButton(0))
        {
            Turn(mouse.X);
            oldInputPosition = mouse;
        }
        else if (input.GetMouseButtonUp(0)) oldInputPosition = mouse;
    }

    private void Turn(float pointerX)
    {
        float d = pointerX - oldInputPosition.X;
        if (!naturalMotion) d = -d;
        if (d == 0f || camParent == null) return;
        var t = camParent.Transform;
        t.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, d * tumbleSensitivity * (MathF.PI / 180f)), t.LocalRotation);
    }
}
