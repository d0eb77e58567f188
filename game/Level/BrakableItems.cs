using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Level;

/// <summary>A roadside prop the player can knock over: it lies where it fell for a while, vanishes, then stands at its start again.</summary>
public sealed class BrakableItems : Component
{
    /// <summary>Seconds a knocked prop stays visible where it fell.</summary>
    public const float LieTime = 5f;

    /// <summary>Seconds a knocked prop stays away before it returns.</summary>
    public const float AwayTime = 10f;

    /// <summary>The prop's own rigid body.</summary>
    public RigidBody? carObj;

    public bool iscolling;
    public Vector3 carPosition;

    protected override void Start()
    {
        carObj = GetComponent<RigidBody>();
        carPosition = Transform.Position;
        PrepareInvoke(nameof(HideObjects1));
        PrepareInvoke(nameof(Reposition));
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (iscolling) return;
        if (contact.Other.Object.Root.Tag != "Player") return;
        Invoke(nameof(HideObjects1), LieTime);
        iscolling = true;
    }

    public void HideObjects1()
    {
        // Scheduled first: delayed calls still fire on an inactive object.
        Invoke(nameof(Reposition), AwayTime);
        Object.SetActive(false);
    }

    public void Reposition()
    {
        Transform.Position = carPosition;
        Object.SetActive(true);
        iscolling = false;
    }
}
