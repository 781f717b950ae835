using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// The shader that poses prebuilt copies of a model by matrices. It holds as many part matrices and copies as the GL
/// driver's uniform space allows: a roomy size first, then one that fits the least a GL 3.3 driver must offer.
/// </summary>
public sealed class PosedShader : IDisposable
{
    /// <summary>Part matrices and copies per draw, roomiest first; the last fits 256 vertex uniform vectors with the lighting.</summary>
    public static readonly (int bones, int copies)[] Sizes = [(240, 48), (66, 11)];

    private PosedShader(Shader shader, int bones, int copies)
    {
        this.shader = shader;
        this.bones = bones;
        this.copies = copies;
        locPoses = Raylib.GetShaderLocation(shader, "poses");
        locTints = Raylib.GetShaderLocation(shader, "tints");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public readonly Shader shader;
    public Material material;
    public readonly int bones, copies;
    private readonly int locPoses, locTints;

    /// <summary>The roomiest size the driver takes; null when none compiles (the caller then poses on the CPU).</summary>
    public static PosedShader? TryLoad()
    {
        foreach (var (bones, copies) in Sizes)
        {
            var s = Raylib.LoadShaderFromMemory(Shaders.PosedVertex(bones, copies), Shaders.LitFragment);
            if (s.Id > 0 && s.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(s))
            {
                var posed = new PosedShader(s, bones, copies);
                if (posed.locPoses >= 0 && posed.locTints >= 0) return posed;
                posed.Dispose();
            }
        }
        return null;
    }

    /// <summary>How many copies of a model of <paramref name="parts"/> parts and <paramref name="vertices"/> vertices one draw takes.</summary>
    public int CopiesPerDraw(int parts, int vertices) => CopiesPerDraw(bones, copies, parts, vertices);

    public static int CopiesPerDraw(int bones, int copies, int parts, int vertices) =>
        Math.Max(1, Math.Min(Math.Min(copies, bones / Math.Max(1, parts)), 65536 / Math.Max(1, vertices)));

    public unsafe void SetCopies(float* poses, int partCount, float* tints, int copyCount)
    {
        Raylib.SetShaderValueV(shader, locPoses, poses, ShaderUniformDataType.Vec4, partCount * 3);
        Raylib.SetShaderValueV(shader, locTints, tints, ShaderUniformDataType.Vec4, copyCount * 2);
    }

    public void Dispose()
    {
        if (shader.Id > 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
