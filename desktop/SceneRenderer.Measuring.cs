using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop;

/// <summary>Hooks the benches use to measure what parts of the renderer's work cost.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>Puts other lit shaders (plain, instanced) in place and hands back the ones it had; for measuring.</summary>
    internal (LitShader Plain, LitShader Instanced) SwapLitShaders((LitShader Plain, LitShader Instanced) pair)
    {
        var old = (_lit, _litInstanced);
        (_lit, _litInstanced) = pair;
        return old;
    }
}
