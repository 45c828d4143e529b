using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Farhollow.Game.UI;

/// <summary>
/// The game's fonts: each is loaded with the code points it is the first to have, so text is
/// drawn glyph by glyph from the first font that has the glyph. Code points of text set later are
/// added before the next draw.
/// </summary>
/// <remarks>Main thread only; loads and frees fonts through raylib, so only with a window open.</remarks>
public sealed class FontManager : ITextMeasurer, IDisposable
{
    public const int BaseSize = 32;

    private sealed class Face
    {
        public required string path;
        public required TrueTypeCmap cmap;
        public readonly HashSet<int> codepoints = new();
        public Font font;
        /// <summary>Glyph index by code point; raylib's own lookup walks every glyph.</summary>
        public readonly Dictionary<int, int> index = new();
        public bool loaded;
        public bool dirty;
    }

    private readonly List<Face> faces = new();
    private readonly Dictionary<int, Face?> owner = new();
    private readonly HashSet<int> pending = new();
    private readonly HashSet<int> reportedMissing = new();

    /// <summary>The default font files, first match wins: Latin first, then CJK.</summary>
    public static IReadOnlyList<string> DefaultFontFiles { get; } = new[] { "fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf" };

    public FontManager(IEnumerable<string> fontPaths)
    {
        foreach (var path in fontPaths)
        {
            try
            {
                faces.Add(new Face { path = path, cmap = TrueTypeCmap.Read(File.ReadAllBytes(path)) });
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                Util.WarningLog("Font " + path + " could not be read: " + e.Message);
            }
        }
    }

    /// <summary>The fonts under content/fonts with the code points of every text table under content/.</summary>
    public static FontManager CreateDefault(string contentRoot, IEnumerable<string>? extraText = null)
    {
        var manager = new FontManager(DefaultFontFiles.Select(f => Path.Combine(contentRoot, f)));
        var codepoints = new HashSet<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.UnionWith(ContentCodepoints(contentRoot));
        if (extraText != null) foreach (var t in extraText) codepoints.UnionWith(TextLayout.Codepoints(t));
        manager.Add(codepoints);
        manager.Prepare();
        return manager;
    }

    /// <summary>Every code point of the string values in the JSON files under the folder.</summary>
    public static HashSet<int> ContentCodepoints(string folder)
    {
        var result = new HashSet<int>();
        if (!Directory.Exists(folder)) return result;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                Collect(doc.RootElement, result);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Util.WarningLog("Text of " + file + " not gathered for the fonts: " + e.Message);
            }
        }
        return result;
    }

    private static void Collect(JsonElement element, HashSet<int> into)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                foreach (var cp in TextLayout.Codepoints(element.GetString() ?? "")) if (cp >= 32) into.Add(cp);
                break;
            case JsonValueKind.Array:
                foreach (var e in element.EnumerateArray()) Collect(e, into);
                break;
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    foreach (var cp in TextLayout.Codepoints(p.Name)) if (cp >= 32) into.Add(cp);
                    Collect(p.Value, into);
                }
                break;
        }
    }

    /// <summary>Asks for the glyphs of the text; missing ones are loaded before the next draw.</summary>
    public void Require(string text)
    {
        foreach (var cp in TextLayout.Codepoints(text))
            if (cp >= 32 && !owner.ContainsKey(cp)) pending.Add(cp);
    }

    public void Add(IEnumerable<int> codepoints)
    {
        foreach (var cp in codepoints) if (!owner.ContainsKey(cp)) pending.Add(cp);
    }

    /// <summary>Assigns the pending code points to fonts and reloads the fonts that gained some.</summary>
    public void Prepare()
    {
        if (pending.Count == 0) return;
        foreach (var cp in pending)
        {
            var face = faces.FirstOrDefault(f => f.cmap.Has(cp));
            owner[cp] = face;
            if (face == null)
            {
                if (reportedMissing.Add(cp)) Util.WarningLog("No font has a glyph for U+" + cp.ToString("X4"));
                continue;
            }
            if (face.codepoints.Add(cp)) face.dirty = true;
        }
        pending.Clear();
        foreach (var face in faces.Where(f => f.dirty)) Reload(face);
    }

    private void Reload(Face face)
    {
        face.dirty = false;
        if (face.loaded) Raylib.UnloadFont(face.font);
        face.font = Raylib.LoadFontEx(face.path, BaseSize, face.codepoints.ToArray(), face.codepoints.Count);
        face.loaded = face.font.GlyphCount > 0 && face.font.Texture.Id != 0;
        face.index.Clear();
        if (!face.loaded) { Util.WarningLog("Font " + face.path + " could not be loaded"); return; }
        unsafe
        {
            for (var i = 0; i < face.font.GlyphCount; i++) face.index[face.font.Glyphs[i].Value] = i;
        }
        Raylib.SetTextureFilter(face.font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Whether the code point is drawn with a real glyph of one of the fonts.</summary>
    public bool HasGlyph(int codepoint) => owner.TryGetValue(codepoint, out var face) && face is { loaded: true } && face.index.ContainsKey(codepoint);

    /// <summary>The file of the font that draws the code point, or none.</summary>
    public string? FontOf(int codepoint) => owner.TryGetValue(codepoint, out var face) ? face?.path : null;

    public float Advance(int codepoint, float fontSize)
    {
        if (!owner.TryGetValue(codepoint, out var face) || face is not { loaded: true } || !face.index.TryGetValue(codepoint, out var index))
            return TextLayout.IsWide(codepoint) ? fontSize : fontSize * 0.5f;
        unsafe
        {
            var glyph = face.font.Glyphs[index];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : face.font.Recs[index].Width;
            return advance * SizeIn(face, fontSize) / face.font.BaseSize;
        }
    }

    /// <summary>
    /// The size to draw a face at so that its em matches the first font's: raylib sizes a font by
    /// its line height, and fonts with tall lines would otherwise draw small.
    /// </summary>
    private float SizeIn(Face face, float fontSize) =>
        faces.Count == 0 || faces[0] == face ? fontSize : fontSize * face.cmap.LineHeightPerEm / faces[0].cmap.LineHeightPerEm;

    /// <summary>How far down to move a face's glyphs so that its baseline meets the first font's.</summary>
    private float BaselineShift(Face face, float fontSize)
    {
        if (faces.Count == 0 || faces[0] == face) return 0;
        return fontSize * faces[0].cmap.AscentPerLine - SizeIn(face, fontSize) * face.cmap.AscentPerLine;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    /// <summary>Draws one glyph at a window pixel (top-left of its line); code points no font has are skipped, never drawn as a stand-in.</summary>
    public void Draw(int codepoint, Vector2 screenTopLeft, float size, Color color)
    {
        if (!owner.TryGetValue(codepoint, out var face) || face is not { loaded: true } || !face.index.TryGetValue(codepoint, out var index)) return;
        unsafe
        {
            // As raylib draws one code point, with the index found once at load.
            var font = face.font;
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            var scale = SizeIn(face, size) / font.BaseSize;
            screenTopLeft.Y += BaselineShift(face, size);
            var pad = font.GlyphPadding;
            var dest = new Rectangle(screenTopLeft.X + glyph.OffsetX * scale - pad * scale, screenTopLeft.Y + glyph.OffsetY * scale - pad * scale,
                (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            Raylib.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0, color);
        }
    }

    public void Dispose()
    {
        foreach (var face in faces)
        {
            if (face.loaded) Raylib.UnloadFont(face.font);
            face.loaded = false;
        }
    }
}
