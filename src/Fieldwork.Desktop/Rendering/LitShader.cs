/*
 * Compiles one GLSL program and puts it in a default Raylib material, so meshes drawn with that
 * material get this lighting. The constructor looks up the uniform locations that the setters
 * later write through. SetFrame uploads the light, camera and fog values and resets emission;
 * SetDiffuse and SetEmission then vary the look between draws. The material and the cached
 * emission are shared state, so a value stays in force for later draws until it is set again.
 */
using System.Numerics;
using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// The world shader: one directional light (Lambert) plus ambient, emission, vertex colours times the material
/// colour, and optional exponential-squared fog by distance from the camera. Uniforms are in Raylib space.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Raylib binds attributes and matrices by these names when it loads the shader, so renaming
    /// one breaks the link. The normal is transformed with w = 0, which leaves translation out of
    /// it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, so they are normalised again per pixel. Fog is mixed in
    /// after emission, so glowing surfaces fade too, while alpha is untouched. At distance 50 and
    /// density 0.02, d is 1 and f about 0.37: 37% lit colour, 63% fog colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform vec3 viewPosition;
        uniform int fogEnabled;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec4 albedo = colDiffuse * fragColor;
            vec3 lit = albedo.rgb * (ambientColor + lightColor * lambert) + emissionColor;
            if (fogEnabled != 0)
            {
                float d = length(fragPosition - viewPosition) * fogDensity;
                float f = clamp(exp(-d * d), 0.0, 1.0);
                lit = mix(fogColor, lit, f);
            }
            finalColor = vec4(lit, albedo.a);
        }
        """;

    public Shader Shader { get; }
    public Material Material { get; }
    private readonly int _lightDir, _lightColor, _ambient, _emission, _viewPos, _fogEnabled, _fogColor, _fogDensity;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetEmission is uploaded even without
    /// force.
    /// </summary>
    private Vector3 _lastEmission = new(float.NaN);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(Shader, "emissionColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogEnabled = Raylib.GetShaderLocation(Shader, "fogEnabled");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        // The shader is set on a local copy before it is stored, because Material is a struct and
        // the property hands out copies.
        var m = Raylib.LoadMaterialDefault();
        m.Shader = Shader;
        Material = m;
    }

    public bool IsValid => Shader.Id != 0 && Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The direction is the way the light travels (the shader negates it) and must not be zero,
    /// since it is normalised here.
    /// </summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition,
        bool fog, Vector3 fogColor, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogEnabled, fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        // Forced, so that the uniform and the cached value agree at the start of the frame
        // whatever was drawn last.
        SetEmission(Vector3.Zero, force: true);
    }

    /// <summary>
    /// Works although the getter returns a copy: Maps is a pointer, so the write reaches the shared
    /// map array.
    /// </summary>
    public void SetDiffuse(Raylib_cs.Color c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    /// <summary>
    /// Skips the upload when the value is unchanged, which holds only while nothing else writes
    /// this uniform.
    /// </summary>
    public void SetEmission(Vector3 emission, bool force = false)
    {
        if (!force && emission == _lastEmission) return;
        _lastEmission = emission;
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // the material owns the shader; unloading the material would also free the default texture map array
        Raylib.UnloadShader(Shader);
    }
}
