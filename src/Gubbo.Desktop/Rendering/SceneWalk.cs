using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Desktop;

/// <summary>A world pose computed top-down in one pass (cheaper than asking every object for its world
/// pose, which walks up the tree each time).</summary>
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

/// <summary>Everything drawable in the active part of a scene, gathered once per frame into reused lists.</summary>
internal sealed class SceneWalk
{
    public readonly List<Drawn<ShapeRenderer>> Shapes = new();
    public readonly List<Drawn<PictureRenderer>> Pictures = new();
    public readonly List<Drawn<Canvas>> WorldCanvases = new();
    public readonly List<Canvas> ScreenCanvases = new();
    public readonly List<Drawn<VisibilityZone>> Zones = new();
    public DirectionalLight? Light;
    public WorldPose LightPose;

    public void Collect(Scene scene)
    {
        Shapes.Clear();
        Pictures.Clear();
        WorldCanvases.Clear();
        ScreenCanvases.Clear();
        Zones.Clear();
        Light = null;
        var root = new WorldPose { Position = Vector3.Zero, Rotation = Quaternion.Identity, Scale = Vector3.One };
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], root, true, -1);
        SortCanvases();
    }

    private void Walk(SceneObject obj, in WorldPose parent, bool isRoot, int zone)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        WorldPose pose;
        if (isRoot)
        {
            pose.Position = obj.LocalPosition;
            pose.Rotation = obj.LocalRotation;
            pose.Scale = obj.LocalScale;
        }
        else
        {
            pose.Position = parent.Position + Vector3.Transform(obj.LocalPosition * parent.Scale, parent.Rotation);
            pose.Rotation = parent.Rotation * obj.LocalRotation;
            pose.Scale = parent.Scale * obj.LocalScale;
        }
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
                case ShapeRenderer s: Shapes.Add(new Drawn<ShapeRenderer> { Item = s, Pose = pose, Zone = zone }); break;
                case PictureRenderer p: Pictures.Add(new Drawn<PictureRenderer> { Item = p, Pose = pose, Zone = zone }); break;
                case DirectionalLight l when Light == null: Light = l; LightPose = pose; break;
                case Canvas cv when cv.RenderMode == CanvasRenderMode.WorldSpace:
                    WorldCanvases.Add(new Drawn<Canvas> { Item = cv, Pose = pose, Zone = zone }); break;
                case Canvas cv: ScreenCanvases.Add(cv); break;
            }
        }
        var kids = obj.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], pose, false, zone);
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
