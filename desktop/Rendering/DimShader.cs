using System.Numerics;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Draws as the default shader does, then as if a translucent full-screen dim lay over the result:
/// what lies under a screen's dim is drawn dimmed at once, and the dim itself is never blended
/// over the whole frame (the software renderer's dearest draw). Exact for anything blended over
/// a background that is dimmed the same way: (c·(1−a) + d·a)·s + dst·(1−s) is the dim over the blend.
/// </summary>
internal sealed class DimShader : IDisposable
{
    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 dim;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4((c.rgb * dim.a) + dim.rgb, c.a);
        }
        """;

    private Shader _shader;
    private int _dimAt = -1;
    private bool _tried;
    private bool _usable;

    /// <summary>Whether the shader could be made (made on first ask; needs the window).</summary>
    public bool Usable
    {
        get
        {
            Load();
            return _usable;
        }
    }

    /// <summary>Draws what follows as under a dim of <paramref name="colour"/> (its alpha the dim's).</summary>
    public void Begin(Color colour)
    {
        float a = colour.A / 255f;
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _dimAt, new Vector4(colour.R / 255f * a, colour.G / 255f * a, colour.B / 255f * a, 1f - a), ShaderUniformDataType.Vec4);
    }

    public static void End() => Raylib.EndShaderMode();

    private void Load()
    {
        if (!_tried)
        {
            _tried = true;
            _shader = Raylib.LoadShaderFromMemory(null, Fragment);
            _usable = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
            _dimAt = _usable ? Raylib.GetShaderLocation(_shader, "dim") : -1;
            _usable &= _dimAt >= 0;
        }
    }

    public void Dispose()
    {
        if (_usable)
        {
            Raylib.UnloadShader(_shader);
            _usable = false;
        }
    }
}
