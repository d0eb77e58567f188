using System.Diagnostics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Desktop;

public sealed partial class UiRenderer
{
    private readonly List<Sprite> _warmSprites = new();
    private readonly HashSet<Sprite> _warmSeen = new(ReferenceEqualityComparer.Instance);
    private Scene? _warming;
    private int _warmNext;

    /// <summary>
    /// Copies the pictures of a built scene that is about to take over to the GPU until the Stopwatch time
    /// <paramref name="until"/>; returns how far it got, 1 when done. Pictures shared with the running scene are
    /// there already.
    /// </summary>
    public float WarmUp(Scene next, long until)
    {
        if (next != _warming)
        {
            _warming = next;
            _warmNext = 0;
            _warmSprites.Clear();
            _warmSeen.Clear();
            for (int i = 0; i < next.Roots.Count; i++) CollectSprites(next.Roots[i]);
        }
        while (_warmNext < _warmSprites.Count && Stopwatch.GetTimestamp() < until) SpriteTexture(_warmSprites[_warmNext++]);
        if (_warmNext < _warmSprites.Count) return (float)_warmNext / _warmSprites.Count;
        _warmSprites.Clear();
        _warmSeen.Clear();
        _warmNext = 0;
        return 1f;
    }

    private void CollectSprites(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not UIImage { Enabled: true } image) continue;
            Want(image.Sprite);
            Want(image.ShadowSprite);
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) CollectSprites(ch[i]);
    }

    private void Want(Sprite? sprite)
    {
        if (sprite == null || !_warmSeen.Add(sprite)) return;
        if (_sprites.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version) return;
        _warmSprites.Add(sprite);
    }
}
