using Kerbside.Content.Sounds;
using Kerbside.Content.Town;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// What a tyre throws up: the per-wheel effect template (a soft puff of smoke or dust, its colour set by the
/// surface) and the surface table of the town, one row per ground tag with its clips and colour.
/// </summary>
public static class WheelEffect
{
    /// <summary>Grey-white tyre smoke on hard ground; dust on grass and gravel.</summary>
    public static readonly Color RoadSmoke = new(0.84f, 0.84f, 0.82f, 0.62f);
    public static readonly Color PavementSmoke = new(0.8f, 0.79f, 0.76f, 0.5f);
    public static readonly Color GrassDust = new(0.58f, 0.52f, 0.34f, 0.75f);
    public static readonly Color GravelDust = new(0.7f, 0.62f, 0.48f, 0.65f);

    public static readonly ObjectTemplate Template = new("WheelEffect", Build);

    private static SceneObject Build()
    {
        var o = new SceneObject("WheelEffect");
        // The vehicle sets the object's rotation to none, so the cone points along the world's +z at first;
        // a wide cone, slow puffs and a gentle rise make it read as a cloud whichever way it faces.
        o.AddComponent(new ParticleSystem
        {
            Emitting = false, EmissionRate = 60f, MaxParticles = 160, StartColor = RoadSmoke, StartSize = 0.7f, EndSizeScale = 4.5f,
            StartLifetime = 1.6f, StartSpeed = 1.1f, ConeAngle = 75f, GravityModifier = -0.04f, VelocityKeptPerSecond = 0.35f,
        });
        return o;
    }

    /// <summary>The town's surface rows: the effect's clip, colour, and whether it shows while just rolling.</summary>
    public static VehicleControl.HitGround[] TownSurfaces() =>
    [
        new() { tag = SurfaceTags.Road, brakeSound = Clip(GameSounds.TyreScreech), groundSound = Clip(GameSounds.TyreRoll), brakeColor = RoadSmoke },
        new() { tag = SurfaceTags.Pavement, brakeSound = Clip(GameSounds.TyreScreech), groundSound = Clip(GameSounds.TyreRoll), brakeColor = PavementSmoke },
        new() { tag = SurfaceTags.Grass, grounded = true, brakeSound = Clip(GameSounds.DirtSkid), groundSound = Clip(GameSounds.Grass), brakeColor = GrassDust },
        new() { tag = SurfaceTags.Gravel, grounded = true, brakeSound = Clip(GameSounds.DirtSkid), groundSound = Clip(GameSounds.Gravel), brakeColor = GravelDust },
    ];

    /// <summary>Tyre marks for a scene: laid on the hard surfaces only.</summary>
    public static SkidMarks AddSkidMarks(Engine.Scenes.Scene scene) =>
        scene.Create("Tyre Marks").AddComponent(new SkidMarks { surfaces = [SurfaceTags.Road, SurfaceTags.Pavement] });

    private static AudioClip? Clip(string name) => GameSounds.TryGet(name, out var clip) ? clip : null;
}
