namespace Storyloom.Engine;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>
/// A family of faces by style. <see cref="Sans"/> is the body face, <see cref="Display"/> the title face
/// (one bold face, used for every style).
/// </summary>
public sealed class Font
{
    private readonly FontFace[] _faces;

    public string Name { get; }

    public Font(string name, FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        Name = name;
        bold ??= regular;
        italic ??= regular;
        boldItalic ??= bold != regular ? bold : italic;
        _faces = [regular, bold, italic, boldItalic];
    }

    public FontFace Face(FontStyle style) => _faces[(int)style & 3];

    /// <summary>The face that has the code point, preferring the requested style.</summary>
    public FontFace FaceFor(FontStyle style, int codepoint)
    {
        var f = Face(style);
        if (f.HasGlyph(codepoint)) return f;
        foreach (var other in _faces) if (other.HasGlyph(codepoint)) return other;
        return f;
    }

    private static Font? s_sans, s_display;
    private static string? s_folder;

    /// <summary>Folder of the shipped fonts; found next to the executable or in the source tree when unset.</summary>
    public static string FontsFolder
    {
        get => s_folder ??= FindFontsFolder();
        set { s_folder = value; s_sans = null; s_display = null; }
    }

    public static Font Sans => s_sans ??= new Font("Noto Sans",
        Load("NotoSans-Regular.ttf"), Load("NotoSans-Bold.ttf"), Load("NotoSans-Italic.ttf"), Load("NotoSans-BoldItalic.ttf"));

    public static Font Display => s_display ??= new Font("Noto Serif Display", Load("NotoSerifDisplay-Bold.ttf"));

    private static FontFace Load(string file)
    {
        string path = Path.Combine(FontsFolder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file missing: {path}");
        return FontFace.Load(path);
    }

    private static string FindFontsFolder()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        if (Directory.Exists(beside)) return beside;
        // Tests and tools run from bin folders inside the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "Resources", "Fonts");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
