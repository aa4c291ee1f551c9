namespace Snowpack.Desktop.Rendering;

/// <summary>
/// What one frame cost the GPU, counted by the renderer as it submits: every <c>DrawMesh</c> is
/// one draw call; immediate-mode 2D shapes and text are batched by raylib, and a batch costs one
/// draw call per change of texture or scissor, which is what <see cref="BatchBreaks"/> counts.
/// </summary>
public sealed class DrawStats
{
    private uint _lastTexture = uint.MaxValue;
    private readonly int[] _byPrimitive = new int[Enum.GetValues<PrimitiveKind>().Length];

    /// <summary>Draw calls that drew meshes (an instanced group is one).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Meshes gathered into instanced groups this frame, drawn by <see cref="MeshCalls"/>.</summary>
    public int Instances { get; private set; }

    /// <summary>The groups those meshes made (copies of one mesh in one texture and lighting).</summary>
    public int Groups { get; private set; }

    public int BatchBreaks { get; private set; }

    public int Shapes { get; private set; }

    public int TextRuns { get; private set; }

    public int DrawCalls => MeshDraws + BatchBreaks;

    /// <summary>Mesh draws of each primitive this frame (the benchmark's bare loop replays the same mix).</summary>
    public IReadOnlyList<int> ByPrimitive => _byPrimitive;

    public void BeginFrame()
    {
        MeshDraws = Instances = Groups = BatchBreaks = Shapes = TextRuns = 0;
        Array.Clear(_byPrimitive);
        _lastTexture = uint.MaxValue;
    }

    public void Mesh(PrimitiveKind primitive)
    {
        MeshDraws++;
        _byPrimitive[(int)primitive]++;
    }

    /// <summary>A mesh gathered into an instanced group: no draw call of its own.</summary>
    public void Instance(PrimitiveKind primitive)
    {
        Instances++;
        _byPrimitive[(int)primitive]++;
    }

    /// <summary>One instanced group drawn, in <paramref name="calls"/> draw calls (one, unless instancing is unavailable).</summary>
    public void MeshCalls(int calls)
    {
        MeshDraws += calls;
        Groups++;
    }

    /// <summary>A merged mesh of still level pieces: one draw call.</summary>
    public void MergedMesh() => MeshDraws++;

    /// <summary>A 2D shape or text drawn from <paramref name="textureId"/>.</summary>
    public void Batched(uint textureId, bool text)
    {
        if (textureId != _lastTexture)
        {
            BatchBreaks++;
            _lastTexture = textureId;
        }
        if (text)
        {
            TextRuns++;
        }
        else
        {
            Shapes++;
        }
    }

    /// <summary>The batch was flushed (mode change, scissor, end of target): the next 2D draw starts a new one.</summary>
    public void Flushed() => _lastTexture = uint.MaxValue;
}
