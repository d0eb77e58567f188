using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera. The most recently enabled listener hears.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);
}
