/*
 * Pins down the static KivEvent bus: who hears a message, in what order, and when. SendMessage
 * calls listeners at once, while PostMessage queues a message that Update delivers in a later
 * frame; the driver hung under a parent by Init does this as frames tick. Ears write their label,
 * and the message's text if it has one, to one shared list, so most tests compare that list with
 * an exact sequence. An ear's Also callback runs after it has written its entry, which lets tests
 * change the bus in the middle of a delivery.
 */
using Kiv.Engine;
using KivFrameWork.Event;

namespace Kiv.Framework.Tests.Event;

public sealed class KivEventTests : FrameworkTest
{
    private const int Id = 42;

    private readonly List<string> heard = new();
    private readonly SceneObject gameManager;
    private readonly Ear l1;
    private readonly Ear l2;
    private readonly Ear l3;

    /// <summary>
    /// Init is left to the tests, since several need a bus without a driver.
    /// </summary>
    public KivEventTests()
    {
        gameManager = new SceneObject("GameManager");
        l1 = new Ear("L1", heard);
        l2 = new Ear("L2", heard);
        l3 = new Ear("L3", heard);
    }

    /// <summary>
    /// L3 is added last and is therefore the newest, so an undisturbed send gives L3, L2, L1.
    /// </summary>
    private void AddThree(int id = Id)
    {
        KivEvent.AddListener(id, l1.Hear);
        KivEvent.AddListener(id, l2.Hear);
        KivEvent.AddListener(id, l3.Hear);
    }

    [Fact]
    public void Init_hangs_the_driver_under_the_parent_and_Destroy_removes_it()
    {
        KivEvent.Init(gameManager);
        var driver = gameManager.FindChild("KivEvent")!;
        Assert.NotNull(driver.GetComponent<KivEventDriver>());

        KivEvent.Destroy();
        // The driver is checked for destruction after a frame has run, not straight after Destroy.
        Tick();

        Assert.True(driver.IsDestroyed);
        Assert.Equal(["事件系统初始化", "EventDriver Destory All"], Infos);
    }

    /// <summary>How the bus came to be without a driver when the post arrives.</summary>
    public sealed record NoDriver(string Name, Action<KivEventTests> Setup)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<NoDriver> NoDrivers => new()
    {
        new NoDriver("never initialized", _ => { }),
        new NoDriver("destroyed after a frame", t =>
        {
            KivEvent.Init(t.gameManager);
            t.Tick();
            KivEvent.Destroy();
        }),
    };

    /// <summary>
    /// The post stays queued for as long as no driver exists: two frames deliver nothing, then a
    /// new driver delivers it in its first frame. In the second row the listener and the post come
    /// after Destroy, so its clearing does not touch them.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoDrivers))]
    public void A_post_without_a_driver_is_drained_by_nothing_and_the_next_driver_delivers_it(NoDriver row)
    {
        row.Setup(this);
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.PostMessage(Id, new Ping());

        Tick(2);
        Assert.Empty(heard);

        KivEvent.Init(gameManager);
        Tick();
        Assert.Equal(["L1"], heard);
    }

    [Fact]
    public void Init_twice_raises_Destroy_without_Init_does_nothing_Init_after_Destroy_works()
    {
        KivEvent.Destroy();
        Assert.Empty(Log.Entries);

        KivEvent.Init(gameManager);
        var error = Assert.Throws<InvalidOperationException>(() => KivEvent.Init(gameManager));
        Assert.Equal("事件系统已经初始化", error.Message);

        KivEvent.Destroy();
        KivEvent.Init(gameManager);
        // No frame has run since Destroy, so the old driver still counts as a child beside the new
        // one.
        Assert.Equal(2, gameManager.Transform.Children.Count);
    }

    [Fact]
    public void Listeners_hear_newest_first()
    {
        AddThree();

        KivEvent.SendMessage(Id, new Ping());

        Assert.Equal(["L3", "L2", "L1"], heard);
    }

    /// <summary>
    /// Three ways to name the same list: type argument, Type object and the type's hash code as a
    /// plain id.
    /// </summary>
    public static TheoryData<Action<Action<IEventMessage>>, Action<Action<IEventMessage>>> IdForms => new()
    {
        { l => KivEvent.AddListener<Ping>(l), l => KivEvent.RemoveListener<Ping>(l) },
        { l => KivEvent.AddListener(typeof(Ping), l), l => KivEvent.RemoveListener(typeof(Ping), l) },
        { l => KivEvent.AddListener(typeof(Ping).GetHashCode(), l), l => KivEvent.RemoveListener(typeof(Ping).GetHashCode(), l) },
    };

    /// <summary>
    /// L1 is added by the form under test and L2 by type argument. Both must hear the send by
    /// message and the send by hash code, giving L2, L1 twice. Removing L2 by the form under test
    /// then leaves L1 alone for the last send.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdForms))]
    public void Every_form_names_one_listener_list_per_type(Action<Action<IEventMessage>> add, Action<Action<IEventMessage>> remove)
    {
        add(l1.Hear);
        KivEvent.AddListener<Ping>(l2.Hear);

        KivEvent.SendMessage(new Ping());
        KivEvent.SendMessage(typeof(Ping).GetHashCode(), new Ping());
        remove(l2.Hear);
        KivEvent.SendMessage(new Ping());

        Assert.Equal(["L2", "L1", "L2", "L1", "L1"], heard);
    }

    /// <summary>
    /// Each mention of l1.Hear creates a new delegate, but delegates with the same target and
    /// method are equal, which is how the bus can spot the duplicate and find it for removal.
    /// </summary>
    [Fact]
    public void A_duplicate_listener_is_held_once_and_one_removal_drops_it()
    {
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.SendMessage(Id, new Ping());

        KivEvent.RemoveListener(Id, l1.Hear);
        KivEvent.SendMessage(Id, new Ping());

        Assert.Equal(["L1"], heard);
    }

    /// <summary>
    /// The twin has the same label but is another object, so its delegate differs by target and is
    /// not dropped as a duplicate.
    /// </summary>
    [Fact]
    public void The_same_method_on_two_objects_is_two_listeners()
    {
        var twin = new Ear("L1", heard);
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.AddListener(Id, twin.Hear);

        KivEvent.SendMessage(Id, new Ping());

        Assert.Equal(["L1", "L1"], heard);
    }

    /// <summary>
    /// Covers an id whose list has become empty, a repeated removal, and ids 7 and 99 that never
    /// had a listener. None of these may throw or write to the log.
    /// </summary>
    [Fact]
    public void Sending_where_nobody_listens_is_silent()
    {
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.RemoveListener(Id, l1.Hear);
        KivEvent.RemoveListener(Id, l1.Hear);
        KivEvent.RemoveListener(7, l1.Hear);

        KivEvent.SendMessage(Id, new Ping());
        KivEvent.SendMessage(99, new Ping());

        Assert.Empty(heard);
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// A listener for a base class or for the interface does not hear a derived message, whether it
    /// is sent or posted.
    /// </summary>
    [Fact]
    public void Dispatch_by_message_is_by_exact_type()
    {
        KivEvent.AddListener<BaseMessage>(l1.Hear);
        KivEvent.AddListener<IEventMessage>(l2.Hear);

        KivEvent.SendMessage(new DerivedMessage());
        KivEvent.PostMessage(new DerivedMessage());
        Tick();
        // There is no driver here, so Tick only moves on to a later frame and the queue must be
        // drained by hand.
        KivEvent.Update();

        Assert.Empty(heard);
    }

    /// <summary>
    /// L2 adds L3 during the first send, which does not reach it. In the second send L3 comes first
    /// as the newest, and L2's repeated add changes nothing because the listener is already held.
    /// </summary>
    [Fact]
    public void A_listener_added_during_a_send_waits_for_the_next_send()
    {
        l2.Also = _ => KivEvent.AddListener(Id, l3.Hear);
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.AddListener(Id, l2.Hear);

        KivEvent.SendMessage(Id, new Ping("1"));
        KivEvent.SendMessage(Id, new Ping("2"));

        Assert.Equal(["L2:1", "L1:1", "L3:2", "L2:2", "L1:2"], heard);
    }

    /// <summary>
    /// L3 listens on id 7 and is heard between L2 and L1: the inner send finishes before the outer
    /// one moves on to its older listener.
    /// </summary>
    [Fact]
    public void A_send_from_a_listener_is_delivered_nested_and_the_outer_send_goes_on()
    {
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.AddListener(Id, l2.Hear);
        KivEvent.AddListener(7, l3.Hear);
        l2.Also = m => KivEvent.SendMessage(7, m);

        KivEvent.SendMessage(Id, new Ping());

        Assert.Equal(["L2", "L3", "L1"], heard);
    }

    /// <summary>The first column names the row; the second makes one of the listeners change the bus when it hears.</summary>
    public static TheoryData<string, Action<KivEventTests>, string[]> RemovalsDuringSend => new()
    {
        { "L3 removes itself", t => t.l3.Also = Removing(t.l3), ["L3", "L2", "L1"] },
        { "L3 removes L2", t => t.l3.Also = Removing(t.l2), ["L3", "L1"] },
        { "L3 removes L2 and L1", t => t.l3.Also = Removing(t.l2, t.l1), ["L3"] },
        { "L2 removes itself and L1", t => t.l2.Also = Removing(t.l2, t.l1), ["L3", "L2"] },
        { "L3 removes itself and L2", t => t.l3.Also = Removing(t.l3, t.l2), ["L3", "L1"] },
        { "L3 clears the bus", t => t.l3.Also = _ => KivEvent.ClearAll(), ["L3"] },
        { "L3 destroys the bus", t => t.l3.Also = _ => KivEvent.Destroy(), ["L3"] },
    };

    /// <summary>
    /// Listeners are called from newest to oldest, so a removal matters only for those still to
    /// come. A listener that removes itself must not make its neighbour be skipped, and ClearAll or
    /// Destroy ends the send for the rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(RemovalsDuringSend))]
    public void Removals_during_a_send_skip_only_the_removed(string removal, Action<KivEventTests> change, string[] expected)
    {
        // Gives the row that calls Destroy an initialized bus to tear down.
        KivEvent.Init(gameManager);
        AddThree();
        change(this);

        KivEvent.SendMessage(Id, new Ping());

        Assert.True(expected.SequenceEqual(heard), $"{removal}: heard {string.Join(", ", heard)}");
    }

    /// <summary>
    /// Builds an Also callback; the removals happen only when the ear that owns it hears a message.
    /// </summary>
    private static Action<IEventMessage> Removing(params Ear[] ears) => _ =>
    {
        foreach (var ear in ears) KivEvent.RemoveListener(Id, ear.Hear);
    };

    /// <summary>
    /// Adding L1 again gives it a new place instead of its old one. It misses message 1 although
    /// its turn had not come, and hears message 2 first as the newest.
    /// </summary>
    [Fact]
    public void A_listener_removed_and_added_again_during_a_send_waits_as_the_newest()
    {
        AddThree();
        l3.Also = _ =>
        {
            // Makes the change happen once; otherwise message 2 would move L1 again.
            l3.Also = null;
            KivEvent.RemoveListener(Id, l1.Hear);
            KivEvent.AddListener(Id, l1.Hear);
        };

        KivEvent.SendMessage(Id, new Ping("1"));
        KivEvent.SendMessage(Id, new Ping("2"));

        Assert.Equal(["L3:1", "L2:1", "L1:2", "L3:2", "L2:2"], heard);
    }

    /// <summary>
    /// The inner send gives L3, L2, L1, and L2 removes itself there. The outer send, which had
    /// reached only L3, then skips L2 and calls L1. The second send gives L3, L1.
    /// </summary>
    [Fact]
    public void A_removal_inside_a_nested_send_of_the_same_id_is_seen_by_the_outer_send()
    {
        AddThree();
        l3.Also = m =>
        {
            // Without this the nested send would call itself without end.
            l3.Also = null;
            KivEvent.SendMessage(Id, m);
        };
        l2.Also = _ => KivEvent.RemoveListener(Id, l2.Hear);

        KivEvent.SendMessage(Id, new Ping());
        KivEvent.SendMessage(Id, new Ping());

        Assert.Equal(["L3", "L3", "L2", "L1", "L1", "L3", "L1"], heard);
    }

    // Listening and sending by id, and by the message's type.
    public static TheoryData<Action<Action<IEventMessage>>, Action<IEventMessage>> AddAndSend => new()
    {
        { l => KivEvent.AddListener(Id, l), m => KivEvent.SendMessage(Id, m) },
        { l => KivEvent.AddListener<Ping>(l), m => KivEvent.SendMessage(m) },
    };

    /// <summary>
    /// The first send uses the listener list before it is cleared, so the second shows that neither
    /// adding nor sending still works with the old list.
    /// </summary>
    [Theory]
    [MemberData(nameof(AddAndSend))]
    public void Listeners_added_after_ClearAll_are_the_ones_called(Action<Action<IEventMessage>> add, Action<IEventMessage> send)
    {
        add(l1.Hear);
        send(new Ping());

        KivEvent.ClearAll();
        add(l2.Hear);
        send(new Ping());

        Assert.Equal(["L1", "L2"], heard);
    }

    /// <summary>
    /// A direct send does not catch the exception. L2 has already written its entry when it throws,
    /// and L1, older and still waiting, is not called.
    /// </summary>
    [Fact]
    public void A_throwing_listener_reaches_the_sender_and_the_older_ones_miss_that_message()
    {
        AddThree();
        l2.Also = _ => throw new InvalidOperationException("listener broke");

        var error = Assert.Throws<InvalidOperationException>(() => KivEvent.SendMessage(Id, new Ping()));

        Assert.Equal("listener broke", error.Message);
        Assert.Equal(["L3", "L2"], heard);
    }

    /// <summary>
    /// Calling Update by hand in the frame of the post delivers nothing; the next frame delivers it
    /// once, and the frame after that does not repeat it.
    /// </summary>
    [Fact]
    public void A_post_is_never_delivered_in_its_own_frame()
    {
        KivEvent.Init(gameManager);
        KivEvent.AddListener(Id, l1.Hear);
        Tick();

        KivEvent.PostMessage(Id, new Ping());
        KivEvent.Update();
        Assert.Empty(heard);

        Tick();
        Assert.Equal(["L1"], heard);
        Tick();
        Assert.Equal(["L1"], heard);
    }

    /// <summary>
    /// The queue is drained in the same direction as listeners are called: P2 was posted last and
    /// arrives first.
    /// </summary>
    [Fact]
    public void Posts_of_one_frame_are_drained_newest_first()
    {
        KivEvent.Init(gameManager);
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.PostMessage(Id, new Ping("P1"));
        KivEvent.PostMessage(Id, new Ping("P2"));

        Tick();

        Assert.Equal(["L1:P2", "L1:P1"], heard);
    }

    /// <summary>
    /// The second post is made after a drain has already delivered something, so an earlier
    /// delivery must not let a new message out in its own frame.
    /// </summary>
    [Fact]
    public void Each_drain_delivers_only_what_was_posted_in_earlier_frames()
    {
        KivEvent.Init(gameManager);
        KivEvent.AddListener(Id, l1.Hear);
        Tick();
        KivEvent.PostMessage(Id, new Ping("N"));
        Tick();
        Assert.Equal(["L1:N"], heard);

        KivEvent.PostMessage(Id, new Ping("N+1"));
        KivEvent.Update();
        Assert.Equal(["L1:N"], heard);

        Tick();
        Assert.Equal(["L1:N", "L1:N+1"], heard);
    }

    /// <summary>
    /// L1 posts to id 7 while the queue is being drained. The new message is left for the next
    /// frame, so listeners that post in reply cannot keep one drain running forever.
    /// </summary>
    [Fact]
    public void A_post_made_during_the_drain_waits_for_the_next_frame()
    {
        KivEvent.Init(gameManager);
        KivEvent.AddListener(Id, l1.Hear);
        KivEvent.AddListener(7, l2.Hear);
        l1.Also = _ => KivEvent.PostMessage(7, new Ping("again"));
        KivEvent.PostMessage(Id, new Ping("first"));

        Tick();
        Assert.Equal(["L1:first"], heard);

        Tick();
        Assert.Equal(["L1:first", "L2:again"], heard);
    }

    /// <summary>
    /// Unlike listeners, queued messages are not checked for duplicates, even when both posts hold
    /// the same object.
    /// </summary>
    [Fact]
    public void The_same_message_posted_twice_is_delivered_twice()
    {
        KivEvent.Init(gameManager);
        KivEvent.AddListener(Id, l1.Hear);
        var ping = new Ping("x");
        KivEvent.PostMessage(Id, ping);
        KivEvent.PostMessage(Id, ping);

        Tick();

        Assert.Equal(["L1:x", "L1:x"], heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_drops_listeners_and_queued_posts(bool byDestroy)
    {
        KivEvent.Init(gameManager);
        AddThree();
        KivEvent.PostMessage(Id, new Ping());

        if (byDestroy)
        {
            KivEvent.Destroy();
            // Destroy took the driver away too, and without a new one the frames below would drain
            // nothing whatever the queue held.
            KivEvent.Init(gameManager);
        }
        else
        {
            KivEvent.ClearAll();
        }

        Tick(2);
        KivEvent.SendMessage(Id, new Ping());

        Assert.Empty(heard);
    }

    /// <summary>
    /// Unlike a direct send, the drain catches the exception and logs it. The bad message is newest
    /// and goes first, so "older" arriving shows that the drain went on. Two more frames bring
    /// neither a second delivery nor a second log entry.
    /// </summary>
    [Fact]
    public void A_throwing_listener_in_the_drain_is_logged_and_the_drain_goes_on_without_redelivery()
    {
        KivEvent.Init(gameManager);
        KivEvent.AddListener(Id, l1.Hear);
        l1.Also = m =>
        {
            if (m is Ping { Text: "bad" }) throw new InvalidOperationException("drain broke");
        };
        KivEvent.PostMessage(Id, new Ping("older"));
        KivEvent.PostMessage(Id, new Ping("bad"));

        Tick();
        Assert.Equal(["L1:bad", "L1:older"], heard);

        Tick(2);
        Assert.Equal(["L1:bad", "L1:older"], heard);
        var error = Assert.Single(Errors);
        Assert.Contains("drain broke", error);
        // The throwing lambda belongs to this class, so the log entry must name where the failure
        // came from as well as its message.
        Assert.Contains("KivEventTests", error);
    }

    /// <summary>
    /// P3 is newest and delivered first, and its listener clears the bus while P2 and P1 still
    /// wait. They must be dropped from the running drain without an error, and a further frame must
    /// not bring them back.
    /// </summary>
    [Fact]
    public void A_listener_that_clears_the_bus_during_the_drain_stops_the_cleared_posts()
    {
        KivEvent.Init(gameManager);
        KivEvent.AddListener(Id, l1.Hear);
        l1.Also = m =>
        {
            if (m is Ping { Text: "P3" }) KivEvent.ClearAll();
        };
        KivEvent.PostMessage(Id, new Ping("P1"));
        KivEvent.PostMessage(Id, new Ping("P2"));
        KivEvent.PostMessage(Id, new Ping("P3"));

        Tick(2);

        Assert.Equal(["L1:P3"], heard);
        Assert.Empty(Errors);
    }
}
