namespace Kindtown.Tests.Shell;

/// <summary>The layers' arrows point down only: the game never names Raylib, the engine names neither Raylib nor
/// the game nor the desktop host.</summary>
public class LayerTests
{
    private static string[] References(Type inAssembly) => inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();

    [Fact]
    public void The_game_does_not_reference_the_graphics_library()
    {
        Assert.DoesNotContain(References(typeof(gameController)), n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Kindtown.Engine", References(typeof(gameController)));
    }

    [Fact]
    public void The_engine_references_no_game_no_host_and_no_graphics_library()
    {
        var refs = References(typeof(Engine.GameEngine));
        Assert.DoesNotContain(refs, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) || n is "Kindtown" or "Kindtown.Desktop");
    }
}
