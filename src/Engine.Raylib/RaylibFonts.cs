using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The window's text: DejaVu Sans (regular, and bold for large sizes) rasterised once at a large
/// base size and scaled smoothly, a CJK font found on the system for Chinese strings, and the
/// backend's built-in font when none of these can be loaded. Glyphs are loaded for the characters
/// actually seen: a new character reloads its font once, before it is drawn.
/// Line height is 1.2 × the size, and a line's glyphs sit centred in it, so measurements agree
/// with the headless recorder's.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;
    public const float LineHeight = 1.2f;

    public static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    public static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    private static readonly string[] CjkFolders =
    [
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/truetype/wqy",
        "/usr/share/fonts/truetype/arphic",
        "/usr/share/fonts/truetype/arphic-gbsn00lp",
        "/usr/share/fonts/truetype/droid",
        "/usr/share/fonts/opentype/ipafont-gothic",
        "/usr/share/fonts",
    ];

    private readonly FontSlot _regular;
    private readonly FontSlot _bold;
    private readonly FontSlot _cjk;
    private byte[] _utf8 = new byte[256];
    private bool _cjkSearched;
    private Font _builtIn;
    private bool _builtInLoaded;

    public RaylibFonts(string? regularPath = null, string? boldPath = null, string? cjkPath = null)
    {
        _regular = new FontSlot(regularPath ?? FirstExisting(RegularCandidates), BaseGlyphs());
        _bold = new FontSlot(boldPath ?? FirstExisting(BoldCandidates), BaseGlyphs());
        _cjk = new FontSlot(cjkPath, AsciiGlyphs());
        _cjkSearched = cjkPath != null;
    }

    /// <summary>
    /// Starts rasterising the Latin faces on worker threads, so the work overlaps with opening the
    /// window; the first text drawn then only uploads the finished atlas.
    /// </summary>
    public void Preload()
    {
        _regular.StartPreload();
        if (BoldFromSize > 0) _bold.StartPreload();
    }

    /// <summary>Text at least this large uses the bold face (0 turns bold off).</summary>
    public float BoldFromSize { get; set; } = 30f;

    /// <summary>Where the fonts came from (null: not found, the built-in font stands in).</summary>
    public string? RegularPath => _regular.Path;
    public string? BoldPath => _bold.Path;
    public string? CjkPath => _cjk.Path;

    /// <summary>Characters of the Latin fonts loaded up front: ASCII, Latin-1, Latin Extended-A and a few symbols.</summary>
    public static IEnumerable<int> BaseGlyphs()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 160; c < 384; c++) yield return c;
        foreach (int c in (int[])[0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
                     0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x221E])
            yield return c;
    }

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths) if (File.Exists(p)) return p;
        return null;
    }

    private static IEnumerable<int> AsciiGlyphs()
    {
        for (int c = 32; c < 127; c++) yield return c;
    }

    /// <summary>Chinese, Japanese and Korean characters and their punctuation.</summary>
    public static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF) ||
        (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x20000 && c <= 0x2FA1F);

    public void Draw(string text, Vector2 topLeft, float size, RColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var font = FontFor(text, size);
        int length = Encode(text);
        float lineStep = size * LineHeight;
        float y = topLeft.Y + (lineStep - size) * 0.5f;
        fixed (byte* p = _utf8)
        {
            int start = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && p[i] != (byte)'\n') continue;
                if (i > start)
                {
                    byte saved = p[i];
                    p[i] = 0;
                    Raylib.DrawTextEx(font, (sbyte*)(p + start), new Vector2(topLeft.X, y), size, 0, color);
                    p[i] = saved;
                }
                y += lineStep;
                start = i + 1;
            }
        }
    }

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        var font = FontFor(text, size);
        int length = Encode(text);
        float widest = 0;
        int lines = 1;
        fixed (byte* p = _utf8)
        {
            int start = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && p[i] != (byte)'\n') continue;
                if (i > start)
                {
                    byte saved = p[i];
                    p[i] = 0;
                    widest = MathF.Max(widest, Raylib.MeasureTextEx(font, (sbyte*)(p + start), size, 0).X);
                    p[i] = saved;
                }
                if (i < length) lines++;
                start = i + 1;
            }
        }
        return new Vector2(widest, lines * size * LineHeight);
    }

    private int Encode(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text.AsSpan(), _utf8);
        _utf8[n] = 0;
        return n;
    }

    /// <summary>Whether <paramref name="text"/> draws with real glyphs: Chinese, Japanese and Korean text needs a CJK font on the system.</summary>
    public bool CanDraw(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (IsCjk(rune.Value)) return CjkAvailable();
        return true;
    }

    private Font FontFor(string text, float size)
    {
        bool cjk = false;
        foreach (var rune in text.EnumerateRunes())
            if (IsCjk(rune.Value)) { cjk = true; break; }
        FontSlot slot;
        if (cjk && CjkAvailable()) slot = _cjk;
        else if (BoldFromSize > 0 && size >= BoldFromSize && _bold.Usable) slot = _bold;
        else slot = _regular;
        if (!slot.Usable) return BuiltIn();
        slot.Require(text);
        return slot.Get() ?? BuiltIn();
    }

    private bool CjkAvailable()
    {
        if (!_cjkSearched)
        {
            _cjkSearched = true;
            _cjk.Path = FindCjkFont();
        }
        return _cjk.Usable;
    }

    private Font BuiltIn()
    {
        if (!_builtInLoaded) { _builtIn = Raylib.GetFontDefault(); _builtInLoaded = true; }
        return _builtIn;
    }

    /// <summary>Any font with Chinese glyphs: the font configuration's answer, then common folders.</summary>
    public static string? FindCjkFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-list", ":lang=zh file")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var fc = Process.Start(psi);
            if (fc != null)
            {
                var output = fc.StandardOutput.ReadToEnd();
                fc.WaitForExit(3000);
                var best = BestCjkFile(output.Split('\n').Select(l => l.Trim().TrimEnd(':').Trim()));
                if (best != null) return best;
            }
        }
        catch (Exception) { /* no font configuration tool: look in the usual folders */ }
        foreach (var folder in CjkFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                    .Where(f => LooksCjk(Path.GetFileName(f)));
                var best = BestCjkFile(files);
                if (best != null) return best;
            }
            catch (Exception) { /* unreadable folder */ }
        }
        return null;
    }

    private static bool LooksCjk(string name)
    {
        string n = name.ToLowerInvariant();
        return n.Contains("cjk") || n.Contains("wqy") || n.Contains("droidsansfallback") || n.Contains("ukai") ||
               n.Contains("uming") || n.Contains("gbsn") || n.Contains("gkai") || n.Contains("hei") || n.Contains("ipag");
    }

    /// <summary>Prefers a sans regular face; only TrueType, OpenType and collections can be read.</summary>
    private static string? BestCjkFile(IEnumerable<string> files)
    {
        string? best = null;
        int bestScore = int.MinValue;
        foreach (var f in files)
        {
            if (f.Length == 0 || !File.Exists(f)) continue;
            string ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext != ".ttf" && ext != ".otf" && ext != ".ttc") continue;
            string n = Path.GetFileName(f).ToLowerInvariant();
            int score = 0;
            if (n.Contains("sans") || n.Contains("hei")) score += 4;
            if (n.Contains("regular")) score += 3;
            if (n.Contains("bold") || n.Contains("light") || n.Contains("thin") || n.Contains("black") || n.Contains("mono")) score -= 3;
            if (ext != ".ttc") score += 1;
            if (score > bestScore) { bestScore = score; best = f; }
        }
        return best;
    }

    public void Dispose()
    {
        _regular.Unload();
        _bold.Unload();
        _cjk.Unload();
    }

    /// <summary>One font file and the characters loaded from it.</summary>
    private sealed class FontSlot
    {
        private readonly HashSet<int> _codepoints;
        private byte[]? _fileData;
        private Font _font;
        private bool _loaded, _dirty = true, _failed;

        public FontSlot(string? path, IEnumerable<int> initial)
        {
            Path = path;
            _codepoints = new HashSet<int>(initial);
        }

        public string? Path { get; set; }
        public bool Usable => Path != null && !_failed;

        /// <summary>Adds the string's characters; any new one reloads the font at the next draw.</summary>
        public void Require(string text)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                int c = rune.Value;
                if (c < 32) continue;
                if (_codepoints.Add(c)) _dirty = true;
            }
        }

        public Font? Get()
        {
            if (_preload != null) FinishPreload();
            if (_dirty && !_failed) Reload();
            return _loaded ? _font : null;
        }

        private Task<Rasterised?>? _preload;

        public void StartPreload()
        {
            if (Path == null || _preload != null || _loaded) return;
            var codepoints = SortedCodepoints();
            string path = Path;
            _preload = Task.Run(() =>
            {
                var data = ReadFontFile(path);
                return data == null ? null : Rasterise(data, codepoints);
            });
        }

        private void FinishPreload()
        {
            var task = _preload!;
            _preload = null;
            Rasterised? r;
            try { r = task.GetAwaiter().GetResult(); }
            catch (Exception) { r = null; }
            if (r == null) return; // the synchronous load below tries again and reports failure
            _fileData = r.Value.FileData;
            Install(r.Value);
            _dirty = _codepoints.Count != r.Value.GlyphCount;
        }

        private int[] SortedCodepoints()
        {
            var codepoints = _codepoints.ToArray();
            Array.Sort(codepoints);
            return codepoints;
        }

        private void Reload()
        {
            _dirty = false;
            try
            {
                _fileData ??= ReadFontFile(Path!);
                if (_fileData == null) { _failed = true; return; }
                var r = Rasterise(_fileData, SortedCodepoints());
                if (r == null) { _failed = true; return; }
                Install(r.Value);
            }
            catch (Exception) { _failed = true; }
        }

        /// <summary>The glyphs and their packed atlas, made without touching the graphics device.</summary>
        private readonly record struct Rasterised(byte[] FileData, nint Glyphs, nint Recs, int GlyphCount, Image Atlas);

        private static Rasterised? Rasterise(byte[] fileData, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = fileData)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, fileData.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            // Mipmaps made here on the CPU (a worker thread when preloading) rather than by the
            // graphics driver, which is slow at it on software rendering.
            Raylib.ImageMipmaps(&atlas);
            return new Rasterised(fileData, (nint)glyphs, (nint)recs, codepoints.Length, atlas);
        }

        private const int GlyphPadding = 4;

        /// <summary>Uploads a rasterised atlas and makes it this slot's font.</summary>
        private void Install(Rasterised r)
        {
            var texture = Raylib.LoadTextureFromImage(r.Atlas);
            Raylib.UnloadImage(r.Atlas);
            if (texture.Id == 0)
            {
                Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.GlyphCount);
                Raylib.MemFree((void*)r.Recs);
                _failed = true;
                return;
            }
            if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            if (_loaded) Raylib.UnloadFont(_font);
            _font = new Font
            {
                BaseSize = BaseSize, GlyphCount = r.GlyphCount, GlyphPadding = GlyphPadding,
                Texture = texture, Recs = (Rectangle*)r.Recs, Glyphs = (GlyphInfo*)r.Glyphs,
            };
            _loaded = true;
        }

        public void Unload()
        {
            if (_preload != null)
            {
                Rasterised? r = null;
                try { r = _preload.GetAwaiter().GetResult(); } catch (Exception) { }
                _preload = null;
                if (r != null)
                {
                    Raylib.UnloadImage(r.Value.Atlas);
                    Raylib.UnloadFontData((GlyphInfo*)r.Value.Glyphs, r.Value.GlyphCount);
                    Raylib.MemFree((void*)r.Value.Recs);
                }
            }
            if (_loaded) Raylib.UnloadFont(_font);
            _loaded = false;
        }

        /// <summary>
        /// Reads a font file. From a collection (.ttc) the first face is made readable on its own:
        /// its table directory is copied over the collection header. The table offsets in a
        /// collection count from the start of the file, so they stay valid.
        /// </summary>
        internal static byte[]? ReadFontFile(string path)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception) { return null; }
            return IsCollection(data) ? FirstFaceOfCollection(data) : data;
        }

        private static bool IsCollection(byte[] d) => d.Length >= 12 && d[0] == 't' && d[1] == 't' && d[2] == 'c' && d[3] == 'f';

        internal static byte[]? FirstFaceOfCollection(byte[] d)
        {
            static uint U32(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);
            static int U16(byte[] b, int o) => b[o] << 8 | b[o + 1];
            if (U32(d, 8) == 0) return null;
            int face = (int)U32(d, 12);
            if (face < 0 || face + 12 > d.Length) return null;
            int tables = U16(d, face + 4);
            int dirLength = 12 + 16 * tables;
            if (face + dirLength > d.Length) return null;
            for (int t = 0; t < tables; t++)
            {
                uint offset = U32(d, face + 12 + 16 * t + 8);
                if (offset < dirLength || offset > d.Length) return null;
            }
            var copy = (byte[])d.Clone();
            Buffer.BlockCopy(d, face, copy, 0, dirLength);
            return copy;
        }
    }
}
