using System.Diagnostics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Desktop;

public sealed partial class SceneRenderer
{
    private Scene? _warming;
    private Task<WarmScene>? _warmBuild;
    private WarmScene? _warm;
    private int _warmNext;

    /// <summary>
    /// Readies a built scene that is about to take over, working on it until the Stopwatch time <paramref name="until"/>:
    /// a worker thread merges its static cells and lists what it draws, then the merged cells, meshes and textures
    /// are copied to the GPU a few at a time. Returns how far it got, 1 when done; the scene's first frame then finds
    /// its cells merged (see <see cref="TakeWarmedCells"/>) and its meshes on the GPU.
    /// </summary>
    public float WarmUp(Scene next, long until)
    {
        if (next != _warming)
        {
            DropWarmUp();
            _warming = next;
            _warmBuild = Task.Run(() => WarmScene.Prepare(next));
        }
        if (_warm == null)
        {
            // No build to wait for: readying failed, and the first frame merges the cells itself.
            if (_warmBuild == null) return 1f;
            if (!_warmBuild.IsCompleted) return 0f;
            if (_warmBuild.IsFaulted)
            {
                _log.Write($"Readying the scene's drawing failed: {_warmBuild.Exception!.GetBaseException().Message}");
                _warmBuild = null;
                return 1f;
            }
            _warm = _warmBuild.Result;
            _warmBuild = null;
        }
        var warm = _warm;
        int total = warm.Meshes.Count + warm.Textures.Count;
        while (_warmNext < total && Stopwatch.GetTimestamp() < until)
        {
            int i = _warmNext++;
            if (i < warm.Meshes.Count) _gpu.Mesh(warm.Meshes[i]);
            else _gpu.TryGetTexture(warm.Textures[i - warm.Meshes.Count], out _);
        }
        return total == 0 ? 1f : (float)_warmNext / total;
    }

    /// <summary>On the first frame of a scene: the cells merged for it while it was readied take over from the old scene's.</summary>
    private void TakeWarmedCells(Scene scene)
    {
        if (_warm != null && _warming == scene && _warmNext >= _warm.Meshes.Count + _warm.Textures.Count)
        {
            _static.Clear(_gpu);
            _static = _warm.Cells;
            _warm = null;
        }
        DropWarmUp();
    }

    private void DropWarmUp()
    {
        _warm?.Cells.Clear(_gpu);
        _warm = null;
        _warmBuild = null;
        _warming = null;
        _warmNext = 0;
    }
}
