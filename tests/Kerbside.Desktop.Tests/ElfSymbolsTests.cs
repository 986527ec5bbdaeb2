/*
 * Checks the symbol lookup from both sides: in a real shared library, where results follow the
 * order of the names asked for and a name it lacks gives 0, and on paths that are no library,
 * where the whole result is null.
 */
using Kerbside.Desktop.Input;

namespace Kerbside.Desktop.Tests;

public class ElfSymbolsTests
{
    /// <summary>The window-event hook needs the window layer's setters from the raylib library the game ships.</summary>
    [Fact]
    public void TheShippedRaylibListsTheWindowLayersCallbackSetters()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), $"no {lib}");
        var found = ElfSymbols.Find(lib, ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "noSuchSymbol"]);
        Assert.NotNull(found);
        Assert.All(found[..3], v => Assert.NotEqual(0UL, v));
        Assert.Equal(0UL, found[3]);
    }

    [Fact]
    public void AFileThatIsNoLibraryHasNoSymbols()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "not an ELF file at all, but long enough to hold a header of sixty-four bytes");
            Assert.Null(ElfSymbols.Find(file, ["InitWindow"]));
            // A path where nothing exists must give null as well, not an exception.
            Assert.Null(ElfSymbols.Find(file + ".missing", ["InitWindow"]));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
