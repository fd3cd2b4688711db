using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>The separable Gaussian blur shader: one axis per draw; <c>u_params</c> = (step x, step y, sigma in texels, unused).</summary>
public static class GaussianBlur
{
    /// <summary>GLSL 330 fragment source: 17 taps along the step vector, weights exp(−i² / 2σ²), normalised.</summary>
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_params;
        out vec4 finalColor;

        void main()
        {
            float sigma = max(u_params.z, 0.5);
            vec4 sum = vec4(0.0);
            float total = 0.0;
            for (int i = -8; i <= 8; i++)
            {
                float w = exp(-float(i * i) / (2.0 * sigma * sigma));
                sum += texture(texture0, fragTexCoord + u_params.xy * float(i)) * w;
                total += w;
            }
            finalColor = (sum / total) * colDiffuse * fragColor;
        }
        """;

    private static Shader? s_shader;

    /// <summary>The shared shader object over <see cref="FragmentSource"/>.</summary>
    public static Shader Shader => s_shader ??= new Shader("GaussianBlur", FragmentSource);
}
