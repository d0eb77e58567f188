namespace Kerbside.Engine.Assets;

/// <summary>A named text resource.</summary>
public sealed record TextResource(string Name, string Text);
