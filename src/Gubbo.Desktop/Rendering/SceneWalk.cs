using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Desktop;

/// <summary>An object's world pose as the renderer uses it.</summary>
internal struct WorldPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}

internal struct Drawn<T>
{
    public T Item;
    public WorldPose Pose;
    /// <summary>Index into <see cref="SceneWalk.Zones"/> of the nearest zone above the item, or -1.</summary>
    public int Zone;
}

/// <summary>The few drawn things besides shapes, in walk order: of a whole walk, or kept for a subtree.</summary>
internal abstract class DrawnExtras
{
    public readonly List<Drawn<PictureRenderer>> Pictures = new();
    public readonly List<Drawn<Canvas>> WorldCanvases = new();
    public readonly List<Canvas> ScreenCanvases = new();
    public readonly List<Drawn<VisibilityZone>> Zones = new();
    /// <summary>The first light.</summary>
    public DirectionalLight? Light;
    public WorldPose LightPose;

    public (int Pictures, int World, int Screen, int Zones) Counts =>
        (Pictures.Count, WorldCanvases.Count, ScreenCanvases.Count, Zones.Count);

    /// <summary>Appends everything of <paramref name="from"/> from its <paramref name="counts"/> on.</summary>
    protected void Append(DrawnExtras from, (int Pictures, int World, int Screen, int Zones) counts)
    {
        Append(from.Pictures, counts.Pictures, Pictures);
        Append(from.WorldCanvases, counts.World, WorldCanvases);
        Append(from.ScreenCanvases, counts.Screen, ScreenCanvases);
        Append(from.Zones, counts.Zones, Zones);
    }

    protected void ClearExtras()
    {
        Pictures.Clear();
        WorldCanvases.Clear();
        ScreenCanvases.Clear();
        Zones.Clear();
    }

    private static void Append<T>(List<T> from, int start, List<T> into)
    {
        for (int i = start; i < from.Count; i++) into.Add(from[i]);
    }
}

/// <summary>What one object and everything under it gives the renderer, kept until something in that
/// subtree changes (its objects' <see cref="SceneObject.ChangeStamp"/> says when).</summary>
internal sealed class DrawnNode : DrawnExtras
{
    public required SceneObject Object;
    /// <summary>The change epoch the node was built in: it holds while the object's stamp is no later.</summary>
    public long BuiltAt;
    /// <summary>Counts rebuilds, so that what the renderer kept of the node can tell it is out of date.</summary>
    public int Version;
    /// <summary>The zone the walk came in with and how many zones came before: the zone indices in the
    /// node are only right at the same place in the walk.</summary>
    public int ZoneIn, ZoneBase;
    public readonly List<Drawn<ShapeRenderer>> Shapes = new();
    /// <summary>The nodes below that draw shapes, in scene order.</summary>
    public readonly List<DrawnNode> Children = new();
    public int ShapeTotal;
    /// <summary>Whether the subtree has any of the other things (most have none; not looking saves
    /// touching their lists).</summary>
    public bool HasExtras;
    /// <summary>The renderer's: where the subtree's shapes stood in the batches when it last added them.</summary>
    public BatchRun Opaque, Translucent;
    public int KeptVersion = -1, KeptZones;

    /// <summary>Keeps what the walk gathered for this subtree: all it holds from <paramref name="before"/> on.</summary>
    public void Keep(SceneWalk walk, (int Pictures, int World, int Screen, int Zones) before)
    {
        ClearExtras();
        Append(walk, before);
        HasExtras = Pictures.Count + WorldCanvases.Count + ScreenCanvases.Count + Zones.Count > 0;
    }
}

/// <summary>Everything drawable in the active part of a scene, gathered each frame into reused lists.
/// A subtree in which nothing changed since the last walk is not visited again: what it gave is kept
/// in its <see cref="DrawnNode"/>, and its shapes reach the renderer as that node.</summary>
internal sealed class SceneWalk : DrawnExtras
{
    /// <summary>The roots' nodes that draw shapes, in scene order.</summary>
    public readonly List<DrawnNode> Roots = new();
    public int ShapeCount { get; private set; }
    /// <summary>Objects visited this walk (those of unchanged subtrees are not).</summary>
    public int Visited { get; private set; }
    /// <summary>Off: every subtree is walked and handed to the renderer afresh (for comparing pictures).</summary>
    public bool KeepUnchanged { get; set; } = true;

    private readonly Dictionary<SceneObject, DrawnNode> _nodes = new(ReferenceEqualityComparer.Instance);
    // The roots' nodes of the last walk, by place: roots seldom change, so they are found without a lookup.
    private readonly List<DrawnNode?> _rootNodes = new();
    private Scene? _scene;
    private long _epoch;
    private int _sweepAt = 4096;

    public void Collect(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _nodes.Clear();
            _rootNodes.Clear();
            _scene = scene;
        }
        _epoch = scene.NextChangeEpoch();
        Roots.Clear();
        ClearExtras();
        Light = null;
        ShapeCount = Visited = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var node = Visit(roots[i], -1, i < _rootNodes.Count ? _rootNodes[i] : null);
            if (i < _rootNodes.Count) _rootNodes[i] = node;
            else _rootNodes.Add(node);
            if (node is { ShapeTotal: > 0 }) Roots.Add(node);
        }
        if (_rootNodes.Count > roots.Count) _rootNodes.RemoveRange(roots.Count, _rootNodes.Count - roots.Count);
        SortCanvases();
        if (_nodes.Count > _sweepAt) Sweep();
    }

    private DrawnNode? Visit(SceneObject obj, int zone, DrawnNode? known = null)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return null;
        var node = known != null && ReferenceEquals(known.Object, obj) ? known : _nodes.GetValueOrDefault(obj);
        if (node != null && KeepUnchanged && obj.ChangeStamp <= node.BuiltAt && node.ZoneIn == zone && node.ZoneBase == Zones.Count)
        {
            if (node.HasExtras) Append(node, default);
            if (Light == null && node.Light != null) { Light = node.Light; LightPose = node.LightPose; }
            ShapeCount += node.ShapeTotal;
            return node;
        }
        if (node == null) _nodes[obj] = node = new DrawnNode { Object = obj };
        Visited++;
        node.BuiltAt = _epoch;
        node.Version++;
        node.ZoneIn = zone;
        node.ZoneBase = Zones.Count;
        node.Shapes.Clear();
        node.Children.Clear();
        node.Light = null;
        var before = Counts;
        // The object keeps its world pose until it or something above it moves.
        WorldPose pose;
        pose.Position = obj.Position;
        pose.Rotation = obj.Rotation;
        pose.Scale = obj.LossyScale;
        var comps = obj.Components;
        // The zone comes first so that the object's own renderers belong to it.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is VisibilityZone z && z.Enabled && z.IsAlive)
            {
                zone = Zones.Count;
                Zones.Add(new Drawn<VisibilityZone> { Item = z, Pose = pose, Zone = zone });
                break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case ShapeRenderer s: node.Shapes.Add(new Drawn<ShapeRenderer> { Item = s, Pose = pose, Zone = zone }); break;
                case PictureRenderer p: Pictures.Add(new Drawn<PictureRenderer> { Item = p, Pose = pose, Zone = zone }); break;
                case DirectionalLight l when node.Light == null:
                    node.Light = l;
                    node.LightPose = pose;
                    if (Light == null) { Light = l; LightPose = pose; }
                    break;
                case Canvas cv when cv.RenderMode == CanvasRenderMode.WorldSpace:
                    WorldCanvases.Add(new Drawn<Canvas> { Item = cv, Pose = pose, Zone = zone }); break;
                case Canvas cv: ScreenCanvases.Add(cv); break;
            }
        }
        int total = node.Shapes.Count;
        ShapeCount += total;
        var kids = obj.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = Visit(kids[i], zone);
            if (child == null) continue;
            if (node.Light == null && child.Light != null) { node.Light = child.Light; node.LightPose = child.LightPose; }
            if (child.ShapeTotal == 0) continue;
            node.Children.Add(child);
            total += child.ShapeTotal;
        }
        node.ShapeTotal = total;
        node.Keep(this, before);
        return node;
    }

    // Nodes of destroyed objects go once there are many of them.
    private void Sweep()
    {
        foreach (var (obj, _) in _nodes)
            if (!obj.IsAlive) _nodes.Remove(obj);
        _sweepAt = Math.Max(4096, 2 * _nodes.Count);
    }

    // Stable insertion sort by sort order: ties keep scene order, and nothing is allocated.
    private void SortCanvases()
    {
        var list = ScreenCanvases;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > c.SortOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }
}
