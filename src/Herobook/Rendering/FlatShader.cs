using Raylib_cs;

namespace Herobook.Rendering;

/// <summary>A fragment shader that paints the vertex colour and reads no texture. raylib's own shader samples
/// a white pixel for every shape; under a software renderer that read is a large part of filling cards and
/// fields, so shapes are drawn with this one (text with the coverage shader below).</summary>
internal static class FlatShader
{
    private static readonly OwnShader Loaded = new(Source);

    /// <summary>The shader, or null where the driver's shading language is not one we wrote it for.</summary>
    public static Shader? Get() => Loaded.Get();

    private static string? Source(GlVersion version) => version switch
    {
        GlVersion.OpenGl33 or GlVersion.OpenGl43 =>
            "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n",
        GlVersion.OpenGl21 =>
            "#version 120\nvarying vec4 fragColor;\nvoid main() { gl_FragColor = fragColor; }\n",
        GlVersion.OpenGlEs20 =>
            "#version 100\nprecision mediump float;\nvarying vec4 fragColor;\nvoid main() { gl_FragColor = fragColor; }\n",
        _ => null,
    };
}

/// <summary>Draws glyphs from a one-channel atlas: the channel is the glyph's coverage, taken as the alpha of the
/// text's colour. Such an atlas takes half the memory of raylib's two-channel one, whose grey channel is always
/// white.</summary>
internal static class CoverageShader
{
    private static readonly OwnShader Loaded = new(Source);

    public static Shader? Get() => Loaded.Get();

    private static string? Source(GlVersion version) => version switch
    {
        GlVersion.OpenGl33 or GlVersion.OpenGl43 =>
            "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\nuniform sampler2D texture0;\n" +
            "void main() { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).r); }\n",
        GlVersion.OpenGl21 =>
            "#version 120\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\nuniform sampler2D texture0;\n" +
            "void main() { gl_FragColor = vec4(fragColor.rgb, fragColor.a * texture2D(texture0, fragTexCoord).r); }\n",
        GlVersion.OpenGlEs20 =>
            "#version 100\nprecision mediump float;\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\nuniform sampler2D texture0;\n" +
            "void main() { gl_FragColor = vec4(fragColor.rgb, fragColor.a * texture2D(texture0, fragTexCoord).r); }\n",
        _ => null,
    };
}

/// <summary>A fragment shader of ours, compiled the first time it is asked for, once the window has a context.</summary>
internal sealed class OwnShader(Func<GlVersion, string?> source)
{
    private Shader shader;
    private bool tried;
    private bool usable;

    public Shader? Get()
    {
        if (!tried)
        {
            tried = true;
            if (source(Rlgl.GetVersion()) is { } text)
            {
                shader = Raylib.LoadShaderFromMemory(null, text);
                // A shader that did not compile comes back as raylib's default one: then the caller keeps that.
                usable = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
            }
        }
        return usable ? shader : null;
    }
}
