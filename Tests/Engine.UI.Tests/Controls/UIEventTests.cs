/*
 * Checks the order of UIEvent listeners, changes to the list while it is being invoked, and
 * listeners that throw.
 */
namespace Kiv.Engine.UI.Tests;

public sealed class UIEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_removals_during_an_invoke_skip_only_the_removed()
    {
        var e = new UIEvent();
        var seen = new List<string>();
        // Declared ahead of its value so that the second listener can capture it; it is assigned
        // before the event is invoked.
        Action? third = null;
        e.AddListener(() => seen.Add("first"));
        e.AddListener(() =>
        {
            seen.Add("second removes third and adds fourth");
            // The third has not run yet and is skipped at once, while the fourth, added in the
            // same call, does not run in this round.
            e.RemoveListener(third!);
            e.AddListener(() => seen.Add("fourth"));
        });
        third = () => seen.Add("third");
        e.AddListener(third);
        e.AddListener(() => seen.Add("last"));

        e.Invoke();
        Assert.Equal(["first", "second removes third and adds fourth", "last"], seen);

        seen.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Empty(seen);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others_and_removal_takes_the_newest_registration()
    {
        var e = new UIEvent<int>();
        var seen = new List<string>();
        Action<int> twice = v => seen.Add($"twice {v}");
        e.AddListener(twice);
        e.AddListener(_ => throw new InvalidOperationException("listener fault"));
        e.AddListener(twice);
        e.RemoveListener(twice);

        e.Invoke(7);

        Assert.Equal(["twice 7"], seen);
        // One registration of twice and the throwing listener remain, and the exception does not
        // reach the caller of Invoke.
        Assert.Equal(2, e.ListenerCount);
    }
}
