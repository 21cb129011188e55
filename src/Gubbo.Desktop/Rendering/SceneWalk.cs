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
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], -1);
        SortCanvases();
    }

    private void Walk(SceneObject obj, int zone)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;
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
                case ShapeRenderer s: Shapes.Add(new Drawn<ShapeRenderer> { Item = s, Pose = pose, Zone = zone }); break;
                case PictureRenderer p: Pictures.Add(new Drawn<PictureRenderer> { Item = p, Pose = pose, Zone = zone }); break;
                case DirectionalLight l when Light == null: Light = l; LightPose = pose; break;
                case Canvas cv when cv.RenderMode == CanvasRenderMode.WorldSpace:
                    WorldCanvases.Add(new Drawn<Canvas> { Item = cv, Pose = pose, Zone = zone }); break;
                case Canvas cv: ScreenCanvases.Add(cv); break;
            }
        }
        var kids = obj.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], zone);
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
