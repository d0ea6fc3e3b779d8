/*
 * Checks that an EventGroup tracks the listeners added through it and can take them off the static
 * KivEvent bus together. Tests add through the group or directly, send messages on the bus and
 * read the shared heard list, to which both ears write.
 */
using KivFrameWork.Event;

namespace Kiv.Framework.Tests.Event;

public sealed class EventGroupTests : FrameworkTest
{
    private readonly List<string> heard = new();
    private readonly EventGroup group = new();
    private readonly Ear ear;
    private readonly Ear other;

    public EventGroupTests()
    {
        ear = new Ear("E", heard);
        other = new Ear("O", heard);
    }

    /// <summary>How the listener was added before the group adds it (again).</summary>
    public sealed record EarlierAdd(string Name, Action<EventGroupTests> Add)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<EarlierAdd> EarlierAdds => new()
    {
        new EarlierAdd("through the group", t => t.group.AddListener<Ping>(t.ear.Hear)),
        new EarlierAdd("directly", t => KivEvent.AddListener<Ping>(t.ear.Hear)),
    };

    /// <summary>
    /// One "E" proves two things: the double add did not make the first send arrive twice, and the
    /// second send found nobody. That holds even when the listener was first added directly, so the
    /// group also removes a listener it added again.
    /// </summary>
    [Theory]
    [MemberData(nameof(EarlierAdds))]
    public void A_listener_added_before_and_again_through_the_group_is_held_once_and_removed_with_the_group(EarlierAdd earlier)
    {
        earlier.Add(this);
        group.AddListener<Ping>(ear.Hear);
        KivEvent.SendMessage(new Ping());

        group.RemoveAllListeners();
        KivEvent.SendMessage(new Ping());

        Assert.Equal(["E"], heard);
    }

    /// <summary>
    /// The first Ping reaches only O, the directly added listener, and the first BaseMessage
    /// reaches nobody. The second RemoveAllListeners must be harmless, and the listener added
    /// afterwards gives the final E.
    /// </summary>
    [Fact]
    public void The_group_removes_only_its_own_listeners_and_can_be_used_again()
    {
        KivEvent.AddListener<Ping>(other.Hear);
        group.AddListener<Ping>(ear.Hear);
        group.AddListener<BaseMessage>(ear.Hear);

        group.RemoveAllListeners();
        group.RemoveAllListeners();
        KivEvent.SendMessage(new Ping());
        KivEvent.SendMessage(new BaseMessage());
        group.AddListener<BaseMessage>(ear.Hear);
        KivEvent.SendMessage(new BaseMessage());

        Assert.Equal(["O", "E"], heard);
    }
}
