using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Hud;

/// <summary>The pieces the level-failed panel is made of, for the scene and for tests.</summary>
public sealed record FailedPanelParts(SceneObject Panel, UIButton Resume, UIButton Retry, UIButton Home, UIButton Levels);
