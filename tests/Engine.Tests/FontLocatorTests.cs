using System.Runtime.InteropServices;

namespace TwinFronts.Engine.Tests;

/// <summary>Finding the UI font through fontconfig.</summary>
// With the window tests, whose windows look for the font too: loading and letting go of fontconfig is process-wide.
[Collection(WindowCollection.Name)]
public sealed class FontLocatorTests
{
    [Fact]
    public void The_font_search_accepts_only_existing_outline_fonts()
    {
        var file = Path.Combine(Path.GetTempPath(), "twinfronts-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(file, new byte[] { 0 });
        try
        {
            Assert.Equal(file, FontLocator.Usable(file));
            Assert.Null(FontLocator.Usable(file + ".missing"));
            Assert.Null(FontLocator.Usable(""));
            Assert.Null(FontLocator.Usable("/usr/share/fonts/X11/misc/6x13.pcf.gz"));
        }
        finally
        {
            File.Delete(file);
        }
        // Whatever the machine has, the search never throws and answers a usable file or nothing.
        var found = FontLocator.Find();
        Assert.True(found == null || File.Exists(found));
        // Asked in this process or through fc-match, fontconfig picks the same file.
        if (FontLocator.Library.TryMatch("DejaVu Sans", out var direct) && FontLocator.FindWithProcess("DejaVu Sans", 3000) is { } viaProcess)
            Assert.Equal(viaProcess, direct);
    }

    [Fact]
    public void The_font_search_lets_go_of_fontconfig_unless_another_part_of_the_process_holds_it()
    {
        const string name = "libfontconfig.so.1";
        nint held = 0;
        Assert.SkipUnless(OperatingSystem.IsLinux() && NativeLibrary.TryLoad(name, out held), "fontconfig is not installed");
        try
        {
            Assert.True(FontLocator.Library.TryMatch("DejaVu Sans", out _));
            Assert.True(FontLocator.Library.AlreadyLoaded(name), "the lookup unloaded a library someone else holds");
        }
        finally
        {
            NativeLibrary.Free(held);
        }
        Assert.True(FontLocator.Library.TryMatch("DejaVu Sans", out var again));
        Assert.False(FontLocator.Library.AlreadyLoaded(name), "fontconfig stayed loaded after the lookup");
        Assert.True(again == null || again.Length > 0);
    }
}
