using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What one canvas draws, kept from frame to frame: one segment per graphic of the canvas's draw list, in draw
/// order, holding the calls the graphic made (rectangles, sprites, glyph runs already placed, triangle lists with
/// their vertices), the final colour folded in, and the clip it is drawn under. A segment is recorded again only
/// when the UI system queues its graphic (colour, geometry, inherited alpha or clip changed), in its old room when
/// it fits there; the whole list is recorded again when the canvas's graphics change or when rewritten segments
/// left too much room unused. Consecutive segments under one clip replay as one run of commands.
/// What has no change notice stays live: camera layer culling, destroyed textures, and graphics that draw in every
/// frame (<see cref="Graphic.RedrawsEveryFrame"/>). A graphic whose drawing throws is logged and draws nothing
/// until it is recorded again. Built and replayed by <see cref="UIRenderer"/> in the UI draw,
/// main thread; replaying allocates nothing, recording only when a buffer has to grow.
/// </summary>
internal sealed class CanvasDrawList : IUIDrawTarget
{
    private struct Segment
    {
        public Graphic Graphic;
        public int Start;
        public int Count;
        public int Room;
        public int VertexStart;
        public int VertexCount;
        public int VertexRoom;
        public int Calls;
        public int Run;
        public Rect Clip;
        public bool HasClip;
        public bool Drawn;
        public bool Live;
    }

    /// <summary>Commands [Start, End) under one clip, or one graphic that draws in every frame.</summary>
    private struct Run
    {
        public int Start;
        public int End;
        public int Calls;
        public Rect Clip;
        public bool HasClip;
        public Graphic? Live;
    }

    private const float MinVisibleAlpha = 0.001f;

    private Segment[] _segments = Array.Empty<Segment>();
    private int _segmentCount;
    private Run[] _runs = new Run[4];
    private int _runCount;
    private bool _runsDirty;
    private DrawCommand[] _commands = new DrawCommand[16];
    private int _commandCount;
    private Vector2[] _positions = new Vector2[16];
    private Vector2[] _uvs = new Vector2[16];
    private int _vertexCount;
    private int _unused;

    /// <summary>Rewritten segments left more room unused than they use: the next rebuild packs the list.</summary>
    public bool NeedsPacking => _unused > 256 && _unused > (_commandCount + _vertexCount) / 2;

    /// <summary>Records every graphic of <paramref name="graphics"/> (the canvas's draw list) afresh.</summary>
    public void Rebuild(List<Graphic> graphics)
    {
        Clear();
        if (_segments.Length < graphics.Count) _segments = new Segment[Math.Max(graphics.Count, _segments.Length * 2)];
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            g.DrawSlot = i;
            ref var s = ref _segments[i];
            s = default;
            s.Graphic = g;
            _segmentCount = i + 1;
            Record(ref s);
            s.Room = s.Count;
            s.VertexRoom = s.VertexCount;
        }
    }

    /// <summary>Forgets every segment and the assets the commands refer to.</summary>
    public void Clear()
    {
        Array.Clear(_segments, 0, _segmentCount);
        Array.Clear(_commands, 0, _commandCount);
        Array.Clear(_runs, 0, _runCount);
        _segmentCount = 0;
        _commandCount = 0;
        _vertexCount = 0;
        _runCount = 0;
        _unused = 0;
        _runsDirty = true;
    }

    /// <summary>
    /// Records the segment of <paramref name="g"/> again: in its old room when the new calls fit there (the rest of
    /// the room issuing nothing), else at the end. Does nothing when <paramref name="g"/> has no segment here.
    /// </summary>
    public void Rerecord(Graphic g)
    {
        var slot = g.DrawSlot;
        if ((uint)slot >= (uint)_segmentCount || !ReferenceEquals(_segments[slot].Graphic, g)) return;
        ref var s = ref _segments[slot];
        var old = s;
        var end = _commandCount;
        var vertexEnd = _vertexCount;
        Record(ref s);
        var sameRun = s.Drawn == old.Drawn && s.Live == old.Live && s.HasClip == old.HasClip && s.Clip == old.Clip;
        if (s.Count > old.Room || s.VertexCount > old.VertexRoom)
        {
            Array.Clear(_commands, old.Start, old.Room);
            s.Room = s.Count;
            s.VertexRoom = s.VertexCount;
            _unused += old.Count + old.VertexCount;
            _runsDirty = true;
            return;
        }
        var shift = old.VertexStart - vertexEnd;
        for (var i = end; i < end + s.Count; i++)
            if (_commands[i].Kind == DrawCommandKind.Triangles) _commands[i].FirstVertex += shift;
        Array.Copy(_commands, end, _commands, old.Start, s.Count);
        Array.Clear(_commands, old.Start + s.Count, old.Room - s.Count);
        Array.Copy(_positions, vertexEnd, _positions, old.VertexStart, s.VertexCount);
        Array.Copy(_uvs, vertexEnd, _uvs, old.VertexStart, s.VertexCount);
        Array.Clear(_commands, end, _commandCount - end);
        _commandCount = end;
        _vertexCount = vertexEnd;
        _unused += old.Count - s.Count + old.VertexCount - s.VertexCount;
        s.Start = old.Start;
        s.Room = old.Room;
        s.VertexStart = old.VertexStart;
        s.VertexRoom = old.VertexRoom;
        s.Run = old.Run;
        if (!sameRun) _runsDirty = true;
        else if (!_runsDirty && s.Drawn) _runs[s.Run].Calls += s.Calls - old.Calls;
    }

    /// <summary>
    /// Issues the recorded calls to <paramref name="target"/>, skipping graphics that <paramref name="camera"/>
    /// culls and changing the clip only where it changes (<paramref name="clipOn"/> and <paramref name="clip"/>
    /// carry the clip from canvas to canvas). Returns the number of draw calls issued.
    /// </summary>
    public int Replay(IUIDrawTarget target, Camera? camera, ref bool clipOn, ref Rect clip)
    {
        if (camera != null && camera.cullingMask != -1) return ReplayCulled(target, camera, ref clipOn, ref clip);
        if (_runsDirty) BuildRuns();
        var calls = 0;
        var runs = _runs;
        for (var ri = 0; ri < _runCount; ri++)
        {
            ref readonly var r = ref runs[ri];
            var color = default(Color);
            if (r.Live != null)
            {
                color = r.Live.FinalColor;
                if (color.A <= MinVisibleAlpha) continue;
            }
            FollowClip(target, r.HasClip, r.Clip, ref clipOn, ref clip);
            calls += r.Live != null ? r.Live.DrawTo(target, color) : r.Calls + Issue(target, r.Start, r.End);
        }
        return calls;
    }

    /// <summary>Replays segment by segment, asking the camera about each graphic's layer.</summary>
    private int ReplayCulled(IUIDrawTarget target, Camera camera, ref bool clipOn, ref Rect clip)
    {
        var calls = 0;
        var segments = _segments;
        for (var si = 0; si < _segmentCount; si++)
        {
            ref readonly var s = ref segments[si];
            if (!s.Drawn || camera.CullsLayer(s.Graphic.SceneObject.Layer)) continue;
            var color = default(Color);
            if (s.Live)
            {
                color = s.Graphic.FinalColor;
                if (color.A <= MinVisibleAlpha) continue;
            }
            FollowClip(target, s.HasClip, s.Clip, ref clipOn, ref clip);
            calls += s.Live ? s.Graphic.DrawTo(target, color) : s.Calls + Issue(target, s.Start, s.Start + s.Count);
        }
        return calls;
    }

    /// <summary>Changes the target's clip to the one a graphic is drawn under, if it differs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void FollowClip(IUIDrawTarget target, bool hasClip, Rect wanted, ref bool clipOn, ref Rect clip)
    {
        if (hasClip == clipOn && (!clipOn || wanted == clip)) return;
        clipOn = hasClip;
        clip = wanted;
        target.SetClip(clipOn ? clip : null);
    }

    /// <summary>Issues commands [start, end); returns minus the calls left out (textures destroyed since).</summary>
    private int Issue(IUIDrawTarget target, int start, int end)
    {
        var skipped = 0;
        foreach (ref readonly var c in _commands.AsSpan(start, end - start))
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Rect:
                    target.DrawRect(c.Rect, c.Color);
                    break;
                case DrawCommandKind.Glyph:
                    target.DrawGlyph(c.Value, c.Rect.X, c.Rect.Y, c.Rect.Width, c.Color, c.Flag);
                    break;
                case DrawCommandKind.Sprite:
                    target.DrawSprite((Sprite)c.Asset!, c.Rect, c.Source, c.Color, c.Flag);
                    break;
                case DrawCommandKind.TurnedGlyph:
                    target.DrawGlyph(c.Value, c.Rect.X, c.Rect.Y, c.Rect.Width, c.Color, c.Flag, c.Degrees);
                    break;
                case DrawCommandKind.Texture:
                    var texture = (Engine.Rendering.Texture2D)c.Asset!;
                    if (texture.IsDestroyed) skipped--;
                    else target.DrawTexture(texture, c.Rect, c.Source, c.Color);
                    break;
                case DrawCommandKind.Triangles:
                    target.DrawTriangles((Sprite?)c.Asset, _positions.AsSpan(c.FirstVertex, c.VertexCount), _uvs.AsSpan(c.FirstVertex, c.VertexCount), c.Color);
                    break;
                case DrawCommandKind.Clip:
                    target.SetClip(c.Flag ? c.Rect : null);
                    break;
            }
        }
        return skipped;
    }

    /// <summary>Joins consecutive drawn segments that lie end to end under one clip into runs.</summary>
    private void BuildRuns()
    {
        _runsDirty = false;
        Array.Clear(_runs, 0, _runCount);
        _runCount = 0;
        var open = false;
        for (var si = 0; si < _segmentCount; si++)
        {
            ref var s = ref _segments[si];
            s.Run = -1;
            if (!s.Drawn) continue;
            if (open && !s.Live)
            {
                ref var last = ref _runs[_runCount - 1];
                if (last.End == s.Start && last.HasClip == s.HasClip && last.Clip == s.Clip)
                {
                    last.End = s.Start + s.Room;
                    last.Calls += s.Calls;
                    s.Run = _runCount - 1;
                    continue;
                }
            }
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount] = new Run
            {
                Start = s.Start, End = s.Start + s.Room, Calls = s.Calls, Clip = s.Clip, HasClip = s.HasClip,
                Live = s.Live ? s.Graphic : null,
            };
            s.Run = _runCount++;
            open = !s.Live;
        }
    }

    /// <summary>Records the calls of the segment's graphic at the end of the buffers.</summary>
    private void Record(ref Segment s)
    {
        var g = s.Graphic;
        s.Start = _commandCount;
        s.VertexStart = _vertexCount;
        s.Count = 0;
        s.VertexCount = 0;
        s.Calls = 0;
        s.HasClip = g.HasClip;
        s.Clip = g.HasClip ? g.ClipRect : default;
        s.Live = g.DrawsEveryFrame;
        var color = g.FinalColor;
        s.Drawn = s.Live || color.A > MinVisibleAlpha;
        if (s.Live || !s.Drawn) return;
        try
        {
            s.Calls = g.DrawTo(this, color);
        }
        catch (Exception ex)
        {
            // A graphic that fails to draw draws nothing until it changes again; the others go on.
            EngineLog.Exception(ex);
            Array.Clear(_commands, s.Start, _commandCount - s.Start);
            _commandCount = s.Start;
            _vertexCount = s.VertexStart;
            s.Calls = 0;
        }
        s.Count = _commandCount - s.Start;
        s.VertexCount = _vertexCount - s.VertexStart;
    }

    private ref DrawCommand Append(DrawCommandKind kind, Color color)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_commandCount++];
        c = default;
        c.Kind = kind;
        c.Color = color;
        return ref c;
    }

    void IUIDrawTarget.SetClip(Rect? clip)
    {
        ref var c = ref Append(DrawCommandKind.Clip, default);
        c.Flag = clip.HasValue;
        c.Rect = clip ?? default;
    }

    void IUIDrawTarget.DrawRect(Rect rect, Color color) => Append(DrawCommandKind.Rect, color).Rect = rect;

    void IUIDrawTarget.DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced)
    {
        ref var c = ref Append(DrawCommandKind.Sprite, color);
        c.Asset = sprite;
        c.Rect = rect;
        c.Source = source;
        c.Flag = sliced;
    }

    void IUIDrawTarget.DrawTexture(Engine.Rendering.Texture2D texture, Rect rect, Rect uv, Color color)
    {
        ref var c = ref Append(DrawCommandKind.Texture, color);
        c.Asset = texture;
        c.Rect = rect;
        c.Source = uv;
    }

    /// <summary>Keeps one sprite fraction per vertex (missing ones as zero), as targets read them.</summary>
    void IUIDrawTarget.DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color color)
    {
        var n = positions.Length;
        if (_vertexCount + n > _positions.Length)
        {
            var size = Math.Max(_positions.Length * 2, _vertexCount + n);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
        }
        positions.CopyTo(_positions.AsSpan(_vertexCount));
        var uvTarget = _uvs.AsSpan(_vertexCount, n);
        if (uvs.Length >= n) uvs[..n].CopyTo(uvTarget);
        else
        {
            uvs.CopyTo(uvTarget);
            uvTarget[uvs.Length..].Clear();
        }
        ref var c = ref Append(DrawCommandKind.Triangles, color);
        c.Asset = sprite;
        c.FirstVertex = _vertexCount;
        c.VertexCount = n;
        _vertexCount += n;
    }

    void IUIDrawTarget.DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold, float degrees)
    {
        ref var c = ref Append(DrawCommandKind.TurnedGlyph, color);
        c.Value = codepoint;
        c.Rect = new Rect(x, top, size, 0);
        c.Flag = bold;
        c.Degrees = degrees;
    }

    void IUIDrawTarget.DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold)
    {
        ref var c = ref Append(DrawCommandKind.Glyph, color);
        c.Value = codepoint;
        c.Rect = new Rect(x, top, size, 0);
        c.Flag = bold;
    }
}
