// Renders the contact sheet (every fighter in every state at its strike frame, and the HUD in its
// states) into one PNG, for reviewing a change to the art at a glance:
//   xvfb-run -a -s "-screen 0 2560x1440x24" dotnet run --project tools/ContactSheet -- [out.png] [width height]
// It needs a display (a virtual one is fine); the picture is written after a few frames.
using Engine;
using Engine.RaylibBackend;
using Orbek;

string output = args.Length > 0 ? args[0] : "contact-sheet.png";
int width = args.Length > 2 && int.TryParse(args[1], out int w) ? w : 2560;
int height = args.Length > 2 && int.TryParse(args[2], out int h) ? h : 1440;

var runtime = new Runtime(0);
ContactSheet.Register(runtime);
var host = new RaylibWindowHost(new WindowOptions
{
    Title = "Contact sheet",
    Width = width,
    Height = height,
    Frames = 4,
    FrameTime = _ => 1f / 60f,
    ScreenshotPath = Path.GetFullPath(output),
    PollInput = false,
    Audio = false,
    OnOpened = () => runtime.LoadSceneNow(ContactSheet.SceneIndex),
});
int code = host.Run(runtime);
if (runtime.Log.ExceptionCount > 0) Console.Error.WriteLine($"{runtime.Log.ExceptionCount} exceptions while drawing the sheet");
Console.WriteLine(code == 0 ? $"contact sheet: {Path.GetFullPath(output)}" : "contact sheet: not written");
return code;
