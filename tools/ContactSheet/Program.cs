// Renders the contact sheet into one PNG, for reviewing a change to the art at a glance: every
// fighter in every state at its strike frame, every attack and skill frame by frame, moves cut short
// as a battle drew them, then pictures
// of real battles, a third smaller and three to a row: the HUD in each of its states, each boss's
// attack at its wind-up and its strike, and the player's heavy smash at its hit-stop:
//   xvfb-run -a -s "-noreset -screen 0 2560x1440x24" dotnet run -c Release --project tools/ContactSheet -- [out.png]
// It needs a display (a virtual one is fine). Each page is also kept at full size in "<out>-pages/".
using Engine;
using Engine.RaylibBackend;
using Orbek;
using StbImageSharp;
using StbImageWriteSharp;

string output = Path.GetFullPath(args.Length > 0 ? args[0] : "contact-sheet.png");
string pages = Path.Combine(Path.GetDirectoryName(output)!, Path.GetFileNameWithoutExtension(output) + "-pages");
Directory.CreateDirectory(pages);
const int PageWidth = 2560, PageHeight = 1440;

var drawn = new List<string>();
var shots = new List<string>();
int faults = 0;

// The drawn pages: the fighters, then the strike pages.
for (int p = 0; p <= ContactSheet.StrikePages; p++)
{
    int scene = p == 0 ? ContactSheet.SceneIndex : ContactSheet.StrikeScene + p - 1;
    var runtime = new Runtime(0);
    ContactSheet.Register(runtime);
    string file = Path.Combine(pages, p == 0 ? "fighters.png" : $"strikes-{p}.png");
    if (!Picture(runtime, file, PageWidth, PageHeight, () => runtime.LoadSceneNow(scene))) return 1;
    drawn.Add(file);
}

// Moves cut short, drawn as a battle's figures drew them frame by frame.
{
    string data = Directory.CreateTempSubdirectory("contact-sheet-").FullName;
    try
    {
        var cuts = BattleShots.Cuts(data);
        var runtime = new Runtime(0);
        ContactSheet.RegisterCuts(runtime, cuts);
        string file = Path.Combine(pages, "cuts.png");
        if (!Picture(runtime, file, PageWidth, PageHeight, () => runtime.LoadSceneNow(ContactSheet.CutScene))) return 1;
        drawn.Add(file);
    }
    finally { Directory.Delete(data, recursive: true); }
}

// The HUD's states and the blows in the arena, each in a battle of its own, with its name in the corner.
var moments = BattleShots.Hud.Concat(BattleShots.Blows).ToList();
for (int i = 0; i < moments.Count; i++)
{
    var shot = moments[i];
    bool blow = i >= BattleShots.Hud.Count;
    string data = Directory.CreateTempSubdirectory("contact-sheet-").FullName;
    try
    {
        var host = BattleShots.Prepare(shot, data);
        // Its name in the bottom right corner, clear of the walk buttons.
        var caption = UiFactory.Canvas("ShotCaption", BattleOverlays.SortOrder + 40);
        UiFactory.Panel(caption, "Band", UiRect.At(UiAnchor.BottomRight, 0, -34, 700, 34), Theme.Scrim, 0);
        HudArt.Outlined(UiFactory.Label(caption, "Name", UiRect.At(UiAnchor.BottomRight, -12, -32, 680, 30), blow ? shot.Name : $"HUD: {shot.Name}",
            Theme.SmallSize, Theme.Text, HorizontalAlignment.Right));
        host.Runtime.Spawn(caption);
        string file = Path.Combine(pages, blow ? $"blow-{i + 1 - BattleShots.Hud.Count}.png" : $"hud-{i + 1}.png");
        // A blow is caught on the one frame it was brought to; the HUD's states settle for a few.
        if (!Picture(host.Runtime, file, shot.Width, shot.Height, null, blow ? 1 : 4)) return 1;
        shots.Add(file);
    }
    finally { Directory.Delete(data, recursive: true); }
}

// One sheet: the drawn pages one under the other, then the HUD pictures three to a row.
const int perRow = 3;
int thumbW = PageWidth / perRow, thumbH = thumbW * 9 / 16;
int hudRows = (shots.Count + perRow - 1) / perRow;
int height = drawn.Count * PageHeight + hudRows * thumbH;
var sheet = new byte[PageWidth * height * 4];
for (int i = 0; i < sheet.Length; i += 4) { sheet[i] = 0x3A; sheet[i + 1] = 0x41; sheet[i + 2] = 0x50; sheet[i + 3] = 255; }
for (int i = 0; i < drawn.Count; i++) Paste(Load(drawn[i]), sheet, PageWidth, 0, i * PageHeight, PageWidth, PageHeight);
for (int i = 0; i < shots.Count; i++)
{
    // Each in its cell at its own shape (a narrow window is centred).
    var picture = Load(shots[i]);
    int w = Math.Min(thumbW, picture.Width * thumbH / picture.Height), h = w * picture.Height / picture.Width;
    Paste(picture, sheet, PageWidth, (i % perRow) * thumbW + (thumbW - w) / 2, drawn.Count * PageHeight + (i / perRow) * thumbH, w, h);
}
using (var stream = File.Create(output))
    new ImageWriter().WritePng(sheet, PageWidth, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
Console.WriteLine($"contact sheet: {output} ({PageWidth} x {height}; pages in {pages})");
if (faults > 0) Console.Error.WriteLine($"{faults} exceptions while drawing the sheet");
return 0;

// Opens a window on the runtime for a few frames and keeps the last one as a PNG. A virtual
// display resets when its last window closes and refuses the next one for a moment: try again.
bool Picture(Runtime runtime, string file, int width, int height, Action? opened, int frames = 4)
{
    for (int attempt = 1; ; attempt++)
    {
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) == null || attempt == 10) break;
        Thread.Sleep(300);
    }
    var host = new RaylibWindowHost(new WindowOptions
    {
        Title = "Contact sheet",
        Width = width,
        Height = height,
        Frames = frames,
        FrameTime = _ => 1f / 60f,
        ScreenshotPath = file,
        PollInput = false,
        Audio = false,
        OnOpened = opened,
    });
    int code = host.Run(runtime);
    faults += runtime.Log.ExceptionCount;
    if (code == 0) return true;
    Console.Error.WriteLine($"contact sheet: {file} not written");
    return false;
}

static ImageResult Load(string file) => ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

// Copies a picture into the sheet at (x, y), scaled to w x h by averaging the source pixels under each one.
static void Paste(ImageResult picture, byte[] sheet, int sheetWidth, int x, int y, int w, int h)
{
    float sx = picture.Width / (float)w, sy = picture.Height / (float)h;
    for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
        {
            int x0 = (int)(i * sx), x1 = Math.Max(x0 + 1, (int)((i + 1) * sx));
            int y0 = (int)(j * sy), y1 = Math.Max(y0 + 1, (int)((j + 1) * sy));
            int r = 0, g = 0, b = 0, n = 0;
            for (int v = y0; v < y1 && v < picture.Height; v++)
                for (int u = x0; u < x1 && u < picture.Width; u++)
                {
                    int s = (v * picture.Width + u) * 4;
                    r += picture.Data[s]; g += picture.Data[s + 1]; b += picture.Data[s + 2]; n++;
                }
            int d = ((y + j) * sheetWidth + x + i) * 4;
            if (n == 0) continue;
            sheet[d] = (byte)(r / n); sheet[d + 1] = (byte)(g / n); sheet[d + 2] = (byte)(b / n); sheet[d + 3] = 255;
        }
}
