using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// The 3D surface shader: texture × material colour × vertex colour, lit by one directional light
/// plus ambient, then faded into linear distance fog. Unlit materials skip the light but not the
/// fog. raylib binds its standard attribute and uniform names itself; the light and fog uniforms
/// are set here once per camera.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse);
            vec3 rgb = mix(lit, base.rgb, unlit);
            float distance = length(viewPosition - fragWorld);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(rgb, fogColor.rgb, fog), base.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _unlit;
    private float _lastUnlit = -1f;

    public LitShader(ILogger logger)
    {
        var vs = Encoding.UTF8.GetBytes(VertexSource + "\0");
        var fs = Encoding.UTF8.GetBytes(FragmentSource + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
        {
            Shader = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }

        // NOTE: a shader that fails to compile comes back as raylib's default shader, not an error.
        IsLit = Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
        {
            logger.LogError("the lit shader did not compile; surfaces are drawn without light and fog");
        }

        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _viewPosition = Location("viewPosition");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _unlit = Location("unlit");
    }

    public Shader Shader { get; }

    /// <summary>False when the shader did not compile and raylib's default shader stands in.</summary>
    public bool IsLit { get; }

    /// <summary>Sets the light, ambient and fog of one camera's view.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector4 fogColor, Vector2 fogRange)
    {
        if (!IsLit)
        {
            return;
        }

        Set(_lightDirection, lightDirection);
        Set(_lightColor, lightColor);
        Set(_ambientColor, ambient);
        Set(_viewPosition, viewPosition);
        Raylib.SetShaderValue(Shader, _fogColor, &fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogRange, &fogRange, ShaderUniformDataType.Vec2);
        _lastUnlit = -1f;
    }

    /// <summary>Switches lighting off (1) or on (0) for the next draws.</summary>
    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1f : 0f;
        if (!IsLit || value == _lastUnlit)
        {
            return;
        }

        _lastUnlit = value;
        Raylib.SetShaderValue(Shader, _unlit, &value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsLit)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    private int Location(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return Raylib.GetShaderLocation(Shader, (sbyte*)p);
        }
    }
}
