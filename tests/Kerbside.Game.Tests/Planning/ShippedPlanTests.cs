using Kerbside.Game.Level;
using Kerbside.Game.Planning;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Planning;

public class ShippedPlanTests(ITestOutputHelper output)
{
    [Fact]
    public void PlansEveryShippedLevel()
    {
        foreach (var level in LevelLibrary.Sections)
        {
            var t0 = System.Diagnostics.Stopwatch.StartNew();
            var route = RoutePlanner.Plan(level);
            output.WriteLine($"{level.FileName}: {(route.Found ? "ok" : route.Failure)} margin {route.Margin} est {route.EstimatedSeconds:0.0}s legs {route.Legs.Count} exp {route.Expansions} in {t0.ElapsedMilliseconds} ms");
        }
    }
}
