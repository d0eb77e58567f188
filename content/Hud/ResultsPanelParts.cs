using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Hud;

/// <summary>The pieces the results panel is made of, for the scene and for tests.</summary>
public sealed record ResultsPanelParts(SceneObject Panel, SceneObject[] Stars, SceneObject[] Banners, UIText[] Texts, SceneObject Claim,
    UIButton Next, UIButton Retry, UIButton Home, UIButton Levels);
