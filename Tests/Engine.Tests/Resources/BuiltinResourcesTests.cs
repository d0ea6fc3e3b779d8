/*
 * Checks the world's resource table: lookup by exact name and by type, and lazy entries built by a
 * factory on first use. A failed lookup gives null and does not throw.
 */
namespace Kiv.Engine.Tests;

public sealed class BuiltinResourcesTests
{
    [Fact]
    public void Resources_are_found_by_name_and_type()
    {
        var h = new Harness();
        var settings = new Settings { Name = "settings" };
        h.World.Resources.Add("GameSettings", settings);

        Assert.Same(settings, h.World.Resources.Load<Settings>("GameSettings"));
        // A base type finds the resource too, while an unrelated type under the same name gives
        // null.
        Assert.Same(settings, h.World.Resources.Load<DataObject>("GameSettings"));
        Assert.Null(h.World.Resources.Load<Other>("GameSettings"));
        // Names are case-sensitive.
        Assert.Null(h.World.Resources.Load<Settings>("gamesettings"));
        Assert.Null(h.World.Resources.Load<Settings>("Missing"));
    }

    [Fact]
    public void A_lazy_resource_is_made_once_on_first_load_and_replaced_by_a_new_registration()
    {
        var h = new Harness();
        var made = 0;
        h.World.Resources.AddLazy("Lazy", () =>
        {
            made++;
            return new Settings();
        });
        Assert.Equal(0, made);
        // Contains knows the entry although its factory has not run yet.
        Assert.True(h.World.Resources.Contains("Lazy"));

        var first = h.World.Resources.Load<Settings>("Lazy");
        var again = h.World.Resources.Load<Settings>("Lazy");
        Assert.Same(first, again);
        // The counter covers both loads, so the second one came from the stored result.
        Assert.Equal(1, made);

        var replacement = new Settings();
        // Adding under a name in use replaces the entry, even one already loaded.
        h.World.Resources.Add("Lazy", replacement);
        Assert.Same(replacement, h.World.Resources.Load<Settings>("Lazy"));
    }

    private sealed class Settings : DataObject
    {
    }

    private sealed class Other : DataObject
    {
    }
}
