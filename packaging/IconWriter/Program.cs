using Moonrun.Desktop;
using Moonrun.Game.Scenes.Art;

// Usage: IconWriter SHARE_DIR — writes SHARE_DIR/icons/hicolor/NxN/apps/moonrun.png for every size.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: IconWriter SHARE_DIR");
    return 2;
}
foreach (var size in AppIcon.Sizes)
{
    var folder = Path.Combine(args[0], "icons", "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    var icon = AppIcon.Draw(size);
    PngFile.Write(Path.Combine(folder, "moonrun.png"), icon.Pixels, icon.Width, icon.Height);
}
Console.WriteLine($"wrote {AppIcon.Sizes.Length} icons under {Path.Combine(args[0], "icons", "hicolor")}");
return 0;
