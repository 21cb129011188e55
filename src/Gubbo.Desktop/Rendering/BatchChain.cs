using System.Numerics;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>Batches in a row, so a scene with more vertices than 16-bit indices reach still draws.</summary>
internal sealed class BatchChain : IDisposable
{
    private readonly List<ShapeBatch> _batches = new();
    private readonly int _maxVertices;
    private int _current;

    public BatchChain(int maxVertices = ShapeBatch.MaxVertices)
    {
        _maxVertices = maxVertices;
        _batches.Add(new ShapeBatch(maxVertices: maxVertices));
    }

    public int BatchCount => _batches.Count;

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
            if (_current == _batches.Count) _batches.Add(new ShapeBatch(maxVertices: _maxVertices));
        }
        return _batches[_current];
    }

    /// <summary>Where the next shape would go, to start a <see cref="BatchRun"/>.</summary>
    public BatchRun Mark() => new() { Batch = _current, First = _batches[_current].Mark() };

    /// <summary>Ends a run begun with <see cref="Mark"/>.</summary>
    public BatchRun RunFrom(BatchRun run)
    {
        if (_current != run.Batch && _current != run.Batch + 1) return new BatchRun { Batch = -1 };
        // A batch once left is not written again this frame: it ends where the run left it.
        _batches[run.Batch].End(ref run.First);
        run.Spans = _current != run.Batch;
        if (run.Spans) _batches[_current].End(ref run.Second);
        return run;
    }

    /// <summary>Whether a run's shapes, unchanged, can be taken as they stand.</summary>
    public bool Holds(in BatchRun run) =>
        run.Empty || (run.Batch == _current && run.Batch >= 0 && _batches[_current].Holds(run.First)
                      && (!run.Spans || (_current + 1 < _batches.Count && _batches[_current + 1].Holds(run.Second))));

    public void Skip(in BatchRun run)
    {
        if (run.Empty) return;
        _batches[_current].Skip(run.First);
        if (!run.Spans) return;
        _current++;
        _batches[_current].Skip(run.Second);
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

    public void Prepare(in Frustum frustum, Vector3 eye, bool farFirst, bool[] zoneVisible, Outlook outlook)
    {
        Culled = ZoneCulled = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Prepare(frustum, eye, farFirst, zoneVisible, outlook);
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
