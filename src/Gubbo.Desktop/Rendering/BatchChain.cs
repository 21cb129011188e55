using System.Numerics;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>Batches in a row, so a scene with more vertices than 16-bit indices reach still draws.</summary>
internal sealed class BatchChain : IDisposable
{
    private readonly List<ShapeBatch> _batches = new() { new ShapeBatch() };
    private int _current;

    public int Rewritten { get; private set; }
    public int Culled { get; private set; }
    public int ZoneCulled { get; private set; }
    public int Triangles { get; private set; }

    public void BeginFrame()
    {
        _current = 0;
        for (int i = 0; i < _batches.Count; i++) _batches[i].BeginFrame();
    }

    /// <summary>The batch that takes a shape of <paramref name="vertexCount"/> vertices.</summary>
    public ShapeBatch For(int vertexCount)
    {
        while (!_batches[_current].Fits(vertexCount))
        {
            _current++;
            if (_current == _batches.Count) _batches.Add(new ShapeBatch());
        }
        return _batches[_current];
    }

    /// <summary>Where the next shape would go, to start a <see cref="BatchRun"/>.</summary>
    public BatchRun Mark()
    {
        var b = _batches[_current];
        return new BatchRun { Batch = _current, Cursor = b.Cursor, Count = b.VertexCount, Indices = b.Indices };
    }

    /// <summary>Ends a run begun with <see cref="Mark"/>.</summary>
    public BatchRun RunFrom(BatchRun run)
    {
        if (run.Batch != _current) return new BatchRun { Batch = -1 };
        var b = _batches[_current];
        run.EndCursor = b.Cursor;
        run.EndCount = b.VertexCount;
        run.EndIndices = b.Indices;
        if (run.EndCursor > run.Cursor)
        {
            run.FirstSeq = b.SeqAt(run.Cursor);
            run.LastSeq = b.SeqAt(run.EndCursor - 1);
        }
        return run;
    }

    /// <summary>Whether a run's shapes, unchanged, can be taken as they stand.</summary>
    public bool Holds(in BatchRun run) => run.Empty || (run.Batch == _current && run.Batch >= 0 && _batches[_current].Holds(run));

    public void Skip(in BatchRun run)
    {
        if (!run.Empty) _batches[_current].Skip(run);
    }

    public void EndFrame()
    {
        Rewritten = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].EndFrame();
            Rewritten += _batches[i].Rewritten;
        }
    }

    public void Prepare(in Frustum frustum, Vector3 eye, bool farFirst, bool[] zoneVisible)
    {
        Culled = ZoneCulled = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Prepare(frustum, eye, farFirst, zoneVisible);
            Culled += _batches[i].Culled;
            ZoneCulled += _batches[i].ZoneCulled;
        }
    }

    public void Draw(Material material)
    {
        Triangles = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Draw(material);
            Triangles += _batches[i].DrawnIndices / 3;
        }
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
    }
}
