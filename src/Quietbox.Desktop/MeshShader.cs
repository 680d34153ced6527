/*
 * Supplies the GLSL source for lighting a mesh, as a vertex and a fragment stage held in two
 * string constants. The vertex stage moves position and normal into world space and passes them on
 * with UV and colour; the fragment stage shades each pixel from them. The two are linked by name,
 * so an out variable in one must match the in variable of the other, and the code that draws must
 * set the uniforms under the names used here.
 */
namespace Quietbox.Desktop;

/// <summary>
/// The one lit shader for meshes: ambient plus a soft key light from the upper front-left, a
/// highlight of set tightness and strength, and an optional soft rim along the silhouette; or flat
/// colour when unlit. Output is premultiplied, like everything in the view.
/// </summary>
internal static class MeshShader
{
    /// <summary>
    /// The normal is multiplied with w = 0, so a translation in matNormal cannot shift it. It
    /// leaves here at whatever length the matrix gives it; the fragment stage normalises it after
    /// interpolation.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir is used as given, so it must be unit length and point towards the light, while
    /// viewDir points away from the eye. Diffuse runs from 0.46 of the base colour (facing away) to
    /// 1.08 (facing the light). Shininess moves the exponent from 6 to 72 and also scales the
    /// highlight, so 0 removes it. The texel is already premultiplied, so lit is multiplied by
    /// base.a only, while the highlight needs the full a: with both alphas at 0.5, a is 0.25.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 eyePos;
        uniform vec3 viewDir;
        uniform float ortho;
        uniform float shininess;
        uniform float specular;
        uniform vec4 rimColor;
        uniform float rimPower;
        uniform float unlit;
        uniform float flatShade;
        uniform float alphaCut;
        out vec4 finalColor;
        void main()
        {
            // Mesh UVs run bottom-up; rasterised pictures are stored top row first.
            vec4 texel = texture(texture0, vec2(fragUv.x, 1.0 - fragUv.y));
            vec4 base = fragColor * colDiffuse;
            float a = base.a * texel.a;
            if (a < alphaCut) discard;
            vec3 lit = base.rgb;
            vec3 highlight = vec3(0.0);
            if (unlit < 0.5)
            {
                vec3 v = ortho > 0.5 ? -viewDir : normalize(eyePos - fragPos);
                vec3 n = flatShade > 0.5 ? cross(dFdx(fragPos), dFdy(fragPos)) : fragNormal;
                n = length(n) > 1e-8 ? normalize(n) : v;
                // Screen-derivative normals have no reliable sign; visible faces face the eye.
                if (flatShade > 0.5 && dot(n, v) < 0.0) n = -n;
                float ndl = max(dot(n, lightDir), 0.0);
                lit = base.rgb * (0.46 + 0.62 * ndl);
                vec3 h = normalize(lightDir + v);
                float s = pow(max(dot(n, h), 0.0), mix(6.0, 72.0, shininess)) * 0.35 * shininess * specular;
                highlight = vec3(ndl > 0.0 ? s : 0.0);
                // rimColor carries its strength in alpha; the rim fades in where the surface turns edge-on.
                if (rimColor.a > 0.0)
                {
                    float edge = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), rimPower);
                    highlight += rimColor.rgb * (rimColor.a * edge);
                }
            }
            finalColor = vec4(lit * base.a * texel.rgb + highlight * a, a);
        }
        """;
}
