using System.Diagnostics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Desktop;

public sealed partial class SceneRenderer
{
    private Scene? _warming;
    private WarmScene? _warm;
    private int _warmNext;
    private int _warmCellNext;

    /// <summary>
    /// Readies a built scene that is about to take over, working on it until the Stopwatch time <paramref name="until"/>:
    /// the meshes and textures it draws go to the GPU a few at a time while worker threads merge its static cells,
    /// whose meshes follow. Returns how far it got, 1 when done; the scene's first frame then finds its cells merged
    /// (see <see cref="TakeWarmedCells"/>) and its meshes on the GPU.
    /// </summary>
    public float WarmUp(Scene next, long until)
    {
        if (next != _warming)
        {
            DropWarmUp();
            _warming = next;
            _warm = WarmScene.Collect(next);
        }
        else if (_readiedAhead)
        {
            // Readied ahead, perhaps long ago: the load goes over it all again, which only re-uploads what the
            // cache let go of meanwhile (anything unused for a while) and costs a look-up for the rest.
            _readiedAhead = false;
            _warmNext = 0;
            _warmCellNext = 0;
        }
        // Readying failed: the first frame merges the cells itself.
        if (_warm is not { } warm) return 1f;
        int direct = warm.Meshes.Count + warm.Textures.Count;
        while (_warmNext < direct && Stopwatch.GetTimestamp() < until)
        {
            int i = _warmNext++;
            if (i < warm.Meshes.Count) _gpu.Mesh(warm.Meshes[i]);
            else _gpu.TryGetTexture(warm.Textures[i - warm.Meshes.Count], out _);
        }
        float uploaded = direct == 0 ? 1f : (float)_warmNext / direct;
        if (_warmNext < direct || !warm.Merging.IsCompleted) return 0.5f * uploaded;
        if (warm.Merging.IsFaulted)
        {
            _log.Write($"Readying the scene's drawing failed: {warm.Merging.Exception!.GetBaseException().Message}");
            _warm = null;
            return 1f;
        }
        while (_warmCellNext < warm.Merged.Count && Stopwatch.GetTimestamp() < until) _gpu.Mesh(warm.Merged[_warmCellNext++]);
        return warm.Merged.Count == 0 ? 1f : 0.5f + 0.5f * _warmCellNext / warm.Merged.Count;
    }

    /// <summary>
    /// Readies a scene built ahead, before any load asked for it, until the Stopwatch time <paramref name="until"/>:
    /// the same work as <see cref="WarmUp"/>, done a little at a time while the player is still elsewhere.
    /// </summary>
    public void ReadyAhead(Scene next, long until)
    {
        WarmUp(next, until);
        _readiedAhead = true;
    }

    private bool _readiedAhead;

    /// <summary>On the first frame of a scene: the cells merged for it while it was readied take over from the old scene's.</summary>
    private void TakeWarmedCells(Scene scene)
    {
        if (_warm is { Merging.IsCompletedSuccessfully: true } warm && _warming == scene && _warmCellNext >= warm.Merged.Count)
        {
            _static.Clear(_gpu);
            _static = warm.Cells;
            _warm = null;
        }
        DropWarmUp();
    }

    private void DropWarmUp()
    {
        // Cells still merging have nothing on the GPU yet; the workers finish on their own.
        if (_warm is { Merging.IsCompleted: true } warm) warm.Cells.Clear(_gpu);
        _warm = null;
        _warming = null;
        _warmNext = 0;
        _warmCellNext = 0;
        _readiedAhead = false;
    }
}
