using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Autoplay;

/// <summary>Where a player can stand in the house, on a grid of small squares built from the scene's
/// fixed colliders at body height. A shut doorway's blocking collider is no wall: its squares remember
/// the door, so a walk through it stops to open it first.</summary>
public sealed class NavGrid
{
    public const float Cell = 0.2f;
    /// <summary>The player's radius and a little room to spare.</summary>
    private const float Clearance = 0.3f;

    private readonly float _x0, _z0;
    private readonly int _w, _h;
    private readonly bool[] _blocked;
    private readonly Door?[] _door;

    public NavGrid(Scene scene, Vector2 min, Vector2 max, float floorY)
    {
        _x0 = min.X; _z0 = min.Y;
        _w = (int)MathF.Ceiling((max.X - min.X) / Cell);
        _h = (int)MathF.Ceiling((max.Y - min.Y) / Cell);
        _blocked = new bool[_w * _h];
        _door = new Door?[_w * _h];
        var doors = new List<Door>();
        scene.FindComponents(doors);
        var colliders = new List<Collider>();
        scene.FindComponents(colliders);
        float low = floorY + 0.12f, high = floorY + 1.6f;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.Owner.ActiveInHierarchy || c.AttachedBody != null) continue;
            var door = doors.Find(d => d.fullCollider == c);
            if (!c.Enabled && door == null) continue;
            var (bmin, bmax) = ThrowAim.Bounds(c);
            if (bmax.Y < low || bmin.Y > high) continue;
            float grow = door != null ? 0f : Clearance;
            Mark(bmin.X - grow, bmin.Z - grow, bmax.X + grow, bmax.Z + grow, door);
        }
    }

    private void Mark(float x0, float z0, float x1, float z1, Door? door)
    {
        var (i0, j0) = CellOf(new Vector3(x0, 0, z0));
        var (i1, j1) = CellOf(new Vector3(x1, 0, z1));
        for (int j = Math.Max(j0, 0); j <= Math.Min(j1, _h - 1); j++)
            for (int i = Math.Max(i0, 0); i <= Math.Min(i1, _w - 1); i++)
            {
                int k = j * _w + i;
                if (door != null) { if (!_blocked[k]) _door[k] = door; }
                else { _blocked[k] = true; _door[k] = null; }
            }
    }

    public (int I, int J) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - _x0) / Cell), (int)MathF.Floor((p.Z - _z0) / Cell));

    public Vector3 Centre(int i, int j, float y) => new(_x0 + (i + 0.5f) * Cell, y, _z0 + (j + 0.5f) * Cell);

    private bool Inside(int i, int j) => i >= 0 && j >= 0 && i < _w && j < _h;

    public bool Free(Vector3 p)
    {
        var (i, j) = CellOf(p);
        return Inside(i, j) && !_blocked[j * _w + i];
    }

    /// <summary>The door whose doorway the point stands in, if any.</summary>
    public Door? DoorAt(Vector3 p)
    {
        var (i, j) = CellOf(p);
        return Inside(i, j) ? _door[j * _w + i] : null;
    }

    /// <summary>The free square nearest to <paramref name="p"/> (searching outwards a few metres).</summary>
    public Vector3? NearestFree(Vector3 p)
    {
        var (ci, cj) = CellOf(p);
        for (int r = 0; r < 25; r++)
            for (int j = cj - r; j <= cj + r; j++)
                for (int i = ci - r; i <= ci + r; i++)
                {
                    if (Math.Max(Math.Abs(i - ci), Math.Abs(j - cj)) != r || !Inside(i, j) || _blocked[j * _w + i]) continue;
                    return Centre(i, j, p.Y);
                }
        return null;
    }

    /// <summary>A path of points from <paramref name="from"/> to <paramref name="to"/> over free squares,
    /// straightened where a straight walk is clear; null when there is none.</summary>
    public List<Vector3>? Path(Vector3 from, Vector3 to)
    {
        // A body pushed against a wall stands in a square that is too tight: start from the nearest free one.
        if (!Free(from) && NearestFree(from) is { } loose) from = loose;
        if (!Free(to) && NearestFree(to) is { } near) to = near;
        var (si, sj) = CellOf(from);
        var (ti, tj) = CellOf(to);
        if (!Inside(si, sj) || !Inside(ti, tj) || _blocked[tj * _w + ti]) return null;
        int n = _w * _h, start = sj * _w + si, goal = tj * _w + ti;
        var cost = new float[n];
        Array.Fill(cost, float.PositiveInfinity);
        var came = new int[n];
        var open = new PriorityQueue<int, float>();
        cost[start] = 0;
        open.Enqueue(start, 0);
        while (open.TryDequeue(out int k, out _))
        {
            if (k == goal) break;
            int ki = k % _w, kj = k / _w;
            for (int dj = -1; dj <= 1; dj++)
                for (int di = -1; di <= 1; di++)
                {
                    if (di == 0 && dj == 0) continue;
                    int i = ki + di, j = kj + dj;
                    if (!Inside(i, j)) continue;
                    int m = j * _w + i;
                    if (_blocked[m]) continue;
                    if (di != 0 && dj != 0 && (_blocked[kj * _w + i] || _blocked[j * _w + ki])) continue;
                    float c = cost[k] + (di != 0 && dj != 0 ? 1.414f : 1f);
                    if (c >= cost[m]) continue;
                    cost[m] = c;
                    came[m] = k;
                    float hx = i - ti, hz = j - tj;
                    open.Enqueue(m, c + MathF.Sqrt(hx * hx + hz * hz));
                }
        }
        if (float.IsPositiveInfinity(cost[goal])) return null;
        var cells = new List<int>();
        for (int k = goal; k != start; k = came[k]) cells.Add(k);
        cells.Reverse();
        var path = new List<Vector3>();
        var last = from;
        for (int a = 0; a < cells.Count; a++)
        {
            // Keep a corner only where the straight line to the one after it is not clear.
            var here = Centre(cells[a] % _w, cells[a] / _w, from.Y);
            bool lastCell = a == cells.Count - 1;
            if (!lastCell)
            {
                var next = Centre(cells[a + 1] % _w, cells[a + 1] / _w, from.Y);
                if (Clear(last, next) && DoorAt(here) == DoorAt(next)) continue;
            }
            path.Add(lastCell ? new Vector3(to.X, from.Y, to.Z) : here);
            last = here;
        }
        return path;
    }

    /// <summary>A straight walk between the points crosses only free squares of one kind (no door).</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        float len = Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));
        int steps = Math.Max(1, (int)(len / (Cell * 0.5f)));
        var door = DoorAt(a);
        for (int s = 0; s <= steps; s++)
        {
            // A sample on a square's edge falls on either side by a rounding: the same side in every build.
            var p = MathX.FusedLerp(a, b, s / (float)steps);
            if (!Free(p) || DoorAt(p) != door) return false;
        }
        return true;
    }
}
