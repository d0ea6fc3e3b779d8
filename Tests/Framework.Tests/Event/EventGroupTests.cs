/*
 * Checks that an EventGroup takes off the static KivEvent bus the listeners added through it and
 * leaves others alone. Both ears write to one shared list, so sends made before and after
 * RemoveAllListeners show who is still attached.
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

    [Fact]
    public void A_listener_added_twice_through_the_group_is_held_once_and_removed_with_the_group()
    {
        group.AddListener<Ping>(ear.Hear);
        group.AddListener<Ping>(ear.Hear);
        KivEvent.SendMessage(new Ping());

        group.RemoveAllListeners();
        KivEvent.SendMessage(new Ping());

        Assert.Equal(["E"], heard);
    }

    [Fact]
    public void The_group_removes_a_listener_that_was_also_added_directly()
    {
        KivEvent.AddListener<Ping>(ear.Hear);
        // The bus already holds this listener and keeps it once, so the group's single removal
        // also ends the direct registration.
        group.AddListener<Ping>(ear.Hear);
        KivEvent.SendMessage(new Ping());

        group.RemoveAllListeners();
        KivEvent.SendMessage(new Ping());

        Assert.Equal(["E"], heard);
    }

    [Fact]
    public void The_group_removes_only_its_own_listeners_and_can_be_used_again()
    {
        KivEvent.AddListener<Ping>(other.Hear);
        group.AddListener<Ping>(ear.Hear);
        group.AddListener<BaseMessage>(ear.Hear);

        group.RemoveAllListeners();
        // A second removal on the emptied group must do nothing. After it the Ping reaches only O
        // and the first BaseMessage nobody; E is heard once it is added again.
        group.RemoveAllListeners();
        KivEvent.SendMessage(new Ping());
        KivEvent.SendMessage(new BaseMessage());
        group.AddListener<BaseMessage>(ear.Hear);
        KivEvent.SendMessage(new BaseMessage());

        Assert.Equal(["O", "E"], heard);
    }
}
