using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>A button target that goes straight back to the front end.</summary>
public sealed class ReturnHome : Component
{
    public void LoadScence() => Engine.Scenes.Load(0);
}
