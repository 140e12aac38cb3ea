#:package Raylib-cs@7.0.2
#:property AllowUnsafeBlocks=true
// Draws the game's icon: the aircraft seen from above, wings spread, over a round patch of sea
// with an island, in the game's colours. The window and the Linux desktop entry use it. Run from
// the repository root to redraw it:
//   dotnet run tools/icon/make-icon.cs
using System.Numerics;
using Raylib_cs;

const int Size = 256;
var output = args.Length > 0 ? args[0] : Path.Combine("src", "Skyhook.Desktop", "Windowing", "skyhook.png");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.GenImageColor(Size, Size, Color.Blank);

Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);
var sky = Hex(0x9ED3F0);
var sea = Hex(0x2FA8F0);
var grass = Hex(0x7ED957);
var sand = Hex(0xF2E2A0);
var red = Hex(0xF24444);
var white = Hex(0xF7F7F7);
var dark = Hex(0x3A4250);

// Rounded tile of sky, the sea as a disc on it, a small island off centre.
const int corner = 48;
Raylib.ImageDrawRectangle(ref image, corner, 0, Size - 2 * corner, Size, sky);
Raylib.ImageDrawRectangle(ref image, 0, corner, Size, Size - 2 * corner, sky);
foreach (var (x, y) in new[] { (corner, corner), (Size - corner - 1, corner), (corner, Size - corner - 1), (Size - corner - 1, Size - corner - 1) })
    Raylib.ImageDrawCircle(ref image, x, y, corner, sky);
Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, 112, sea);
Raylib.ImageDrawCircle(ref image, 66, 186, 26, sand);
Raylib.ImageDrawCircle(ref image, 66, 186, 20, grass);

// The aircraft pointing up: fuselage, wings, tail, nose and cockpit.
Raylib.ImageDrawRectangle(ref image, 116, 44, 24, 168, white);
Raylib.ImageDrawRectangle(ref image, 30, 102, 196, 30, red);
Raylib.ImageDrawRectangle(ref image, 30, 126, 196, 6, white);
Raylib.ImageDrawRectangle(ref image, 82, 188, 92, 18, white);
Raylib.ImageDrawRectangle(ref image, 124, 150, 8, 56, red);
Raylib.ImageDrawRectangle(ref image, 118, 70, 20, 22, dark);
Raylib.ImageDrawCircle(ref image, 128, 44, 12, white);
Raylib.ImageDrawRectangle(ref image, 96, 30, 64, 5, dark);

Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
if (!Raylib.ExportImage(image, output))
{
    Console.Error.WriteLine($"make-icon: could not write {output}");
    return 1;
}
Raylib.UnloadImage(image);
Console.Out.WriteLine($"icon: {output}");
return 0;
