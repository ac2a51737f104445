using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// A shader of the game's own, made on first use (a window must be open) and given back at the end. Where it
/// cannot be made, <see cref="ready"/> stays false and the caller draws the same thing another way.
/// </summary>
internal sealed class OwnShader(string vertex, string fragment) : IDisposable
{
    /// <summary>The usual vertex stage: the position through the matrix, texture coordinates and colour passed on.</summary>
    public const string TexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>What a fragment stage fed by <see cref="TexturedVertex"/> starts with; its main follows.</summary>
    public const string TexturedFragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + "\n";

    private Shader _shader;
    private int _state; // 0 not tried yet, 1 ready, -1 could not be made

    public bool ready
    {
        get
        {
            if (_state == 0)
            {
                _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
                _state = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() ? 1 : -1;
            }
            return _state > 0;
        }
    }

    /// <summary>The shader itself; only once <see cref="ready"/> has said true.</summary>
    public Shader shader => _shader;

    public void Dispose()
    {
        if (_state > 0) Raylib.UnloadShader(_shader);
        _state = 0;
    }
}
