/*
 * Checks the registry that finds controller types by class name and creates them. Two tests take
 * the game's compiled table, compare it with a scan of the game's assembly and make an instance of
 * each type; the other two build small registries by hand to see a duplicate name and an unknown
 * class refused.
 */
using ShadowMatch.Game;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;
using Journal = ShadowMatch.Tests.Platform.Runtime.CallJournal;

namespace ShadowMatch.Tests.Platform.Scenes;

public sealed class ControllerRegistryTests
{
    [Fact]
    public void TheCompiledTableHoldsExactlyTheControllerClassesTheAssembliesExport()
    {
        var compiled = GameControllers.CreateRegistry();
        var scanned = ScannedControllers.Of(typeof(GameLauncher).Assembly);

        // Names are sorted on both sides, so a different order alone does not fail the test.
        Assert.Equal(scanned.Names.Order(StringComparer.Ordinal), compiled.Names.Order(StringComparer.Ordinal));
        foreach (var name in scanned.Names)
        {
            Assert.True(scanned.TryGet(name, out var expected));
            Assert.True(compiled.TryGet(name, out var actual));
            Assert.Same(expected, actual);
        }
    }

    [Fact]
    public void EveryClassOfTheTableIsMadeAsItself()
    {
        var registry = GameControllers.CreateRegistry();
        foreach (var name in registry.Names)
        {
            Assert.True(registry.TryGet(name, out var type));
            Assert.IsType(type, registry.Create(type));
        }
    }

    [Fact]
    public void TwoClassesOfOneNameAreRefusedNamingBoth()
    {
        var registry = new ControllerRegistry().Add<Journal>();

        // Journal is the runtime tests' CallJournal under an alias, while plain CallJournal is the
        // class nested below: two types with one short name.
        var e = Assert.Throws<InvalidOperationException>(() => registry.Add<CallJournal>());

        Assert.Contains("two controller classes are named CallJournal", e.Message);
        Assert.Contains(typeof(Journal).FullName!, e.Message);
        Assert.Contains(typeof(CallJournal).FullName!, e.Message);
    }

    [Fact]
    public void AClassOutsideTheTableCannotBeMade()
    {
        var registry = new ControllerRegistry().Add<Journal>();

        Assert.False(registry.TryGet("MainMenu", out _));
        // MainMenu is a real class of the game, but only Journal was added here, so creating it by
        // type fails too.
        Assert.Throws<ArgumentException>(() => registry.Create(typeof(ShadowMatch.Game.Menus.MainMenu)));
    }

    /// <summary>Named like the runtime tests' journal; not exported, so the tests' own assembly scan never sees it.</summary>
    private sealed class CallJournal : Controller
    {
    }
}
