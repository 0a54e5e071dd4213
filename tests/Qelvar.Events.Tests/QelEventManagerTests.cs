/*
 * Checks an event bus that keeps an ordered list of listeners for each event class and calls them
 * one after another on dispatch. Listener objects write each call into a shared journal, so
 * comparing the journal shows who was called, in which order and with what data. Several tests
 * change the registrations from inside a running dispatch, where a removed listener is skipped, an
 * added one is still reached, and an exception ends the run.
 */
using Qelvar.Events;

namespace Qelvar.Events.Tests;

public sealed class QelEventManagerTests
{
    private sealed class Moved : QelEvent
    {
        public int Steps;
    }

    private sealed class CardPlayed : QelEvent
    {
    }

    private class BaseEvent : QelEvent
    {
    }

    /// <summary>
    /// Has a base class between itself and QelEvent, so the routing test can show that listeners of
    /// a parent class are not called.
    /// </summary>
    private sealed class DerivedEvent : BaseEvent
    {
    }

    /// <summary>A listener object whose methods record their calls into a shared journal.</summary>
    private sealed class Listener(string name, List<string> journal)
    {
        /// <summary>
        /// The event may be null, as a dispatch by type alone passes no object; the journal then
        /// reads "empty" in place of the step count.
        /// </summary>
        public void OnMoved(Moved e) => journal.Add($"{name}:{e?.Steps.ToString() ?? "empty"}");
        public void OnCard(CardPlayed e) => journal.Add($"{name}:card");
        public void OnBase(BaseEvent e) => journal.Add($"{name}:base");
        public void OnAny(QelEvent e) => journal.Add($"{name}:any");
    }

    private readonly QelEventManager bus = new();
    /// <summary>
    /// All listeners of a test share this list, so its order is the order of the calls.
    /// </summary>
    private readonly List<string> journal = new();

    [Fact]
    public void ListenersAreCalledInRegistrationOrderAndReRegistrationMovesToTheEnd()
    {
        var a = new Listener("a", journal);
        var b = new Listener("b", journal);
        var c = new Listener("c", journal);
        bus.AddEventListener<Moved>(a.OnMoved);
        bus.AddEventListener<Moved>(b.OnMoved);
        bus.AddEventListener<Moved>(c.OnMoved);
        // Leaves b and c; adding a again puts it behind them, so the order becomes b, c, a and not
        // a, b, c.
        bus.RemoveEventListener<Moved>(a.OnMoved);
        bus.AddEventListener<Moved>(a.OnMoved);

        bus.DispatchEvent(new Moved { Steps = 2 });

        Assert.Equal(["b:2", "c:2", "a:2"], journal);
    }

    [Fact]
    public void SameListenerTwiceIsCalledOncePerDispatchAndOncePerClass()
    {
        var a = new Listener("a", journal);
        bus.AddEventListener<Moved>(a.OnMoved);
        // Adding the same method again for the same class changes nothing, while adding the
        // listener for CardPlayed below counts separately.
        bus.AddEventListener<Moved>(a.OnMoved);
        bus.AddEventListener<CardPlayed>(a.OnCard);

        bus.DispatchEvent(new Moved { Steps = 1 });
        bus.DispatchEvent<CardPlayed>();

        Assert.Equal(["a:1", "a:card"], journal);
    }

    [Fact]
    public void AFreshlyBuiltDelegateForTheSameMethodRemovesTheRegistration()
    {
        var a = new Listener("a", journal);
        QelEventManager.EventDelegate<Moved> registered = a.OnMoved;
        bus.AddEventListener(registered);

        // Delegates are equal when target and method are equal, so a new one built from the same
        // method finds the registration.
        bus.RemoveEventListener<Moved>(new QelEventManager.EventDelegate<Moved>(a.OnMoved));

        Assert.False(bus.HasListeners<Moved>());
        bus.DispatchEvent(new Moved());
        Assert.Empty(journal);
    }

    [Fact]
    public void AListenerRemovedByAnEarlierOneInTheSameDispatchIsSkipped()
    {
        var b = new Listener("b", journal);
        var c = new Listener("c", journal);
        bus.AddEventListener<Moved>(_ =>
        {
            journal.Add("a");
            // Removes b while the dispatch has yet to reach it; b must be passed over without c
            // being missed.
            bus.RemoveEventListener<Moved>(b.OnMoved);
            // The emptied slot still counts while the dispatch runs.
            journal.Add($"has:{bus.HasListeners<Moved>()}");
        });
        bus.AddEventListener<Moved>(b.OnMoved);
        bus.AddEventListener<Moved>(c.OnMoved);

        bus.DispatchEvent(new Moved { Steps = 3 });

        Assert.Equal(["a", "has:True", "c:3"], journal);
        journal.Clear();
        // A second dispatch shows that b stays removed and that the remaining order is kept.
        bus.DispatchEvent(new Moved { Steps = 4 });
        Assert.Equal(["a", "has:True", "c:4"], journal);
    }

    [Fact]
    public void AListenerAddedDuringADispatchIsReachedInTheSameDispatch()
    {
        var late = new Listener("late", journal);
        var added = false;
        bus.AddEventListener<Moved>(_ =>
        {
            journal.Add("first");
            if (added)
                return;
            added = true;
            // Appended while the list is being walked, and the walk goes on to the new end, so
            // late hears the event that caused it to be added.
            bus.AddEventListener<Moved>(late.OnMoved);
        });

        bus.DispatchEvent(new Moved { Steps = 5 });

        Assert.Equal(["first", "late:5"], journal);
    }

    [Fact]
    public void RemovingTheLastListenerRemovesTheClassEntry()
    {
        var a = new Listener("a", journal);
        bus.AddEventListener<Moved>(a.OnMoved);
        Assert.True(bus.HasListeners<Moved>());
        // No dispatch is running here, so the entry goes at once and HasListeners answers false.
        bus.RemoveEventListener<Moved>(a.OnMoved);
        Assert.False(bus.HasListeners<Moved>());
    }

    [Fact]
    public void RoutingIsByExactClass()
    {
        var a = new Listener("a", journal);
        bus.AddEventListener<Moved>(a.OnMoved);
        bus.AddEventListener<BaseEvent>(a.OnBase);
        bus.AddEventListener<QelEvent>(a.OnAny);

        bus.DispatchEvent(new CardPlayed());
        // DerivedEvent has listeners registered only for its ancestors BaseEvent and QelEvent, so
        // nobody is called.
        bus.DispatchEvent(new DerivedEvent());
        bus.DispatchEvent<CardPlayed>();

        Assert.Empty(journal);
        bus.DispatchEvent(new BaseEvent());
        // Only the BaseEvent listener answers; the one for QelEvent, the common base class, stays
        // silent even now.
        Assert.Equal(["a:base"], journal);
    }

    [Fact]
    public void TypedDispatchHandsOverNoObject()
    {
        var a = new Listener("a", journal);
        bus.AddEventListener<Moved>(a.OnMoved);
        // Only the class is named, so the listener is called once with null.
        bus.DispatchEvent<Moved>();
        Assert.Equal(["a:empty"], journal);
    }

    [Fact]
    public void DispatchWithoutListenersAndRemovingUnknownListenersDoNothing()
    {
        var a = new Listener("a", journal);
        bus.DispatchEvent<Moved>();
        // The class has no entry yet at this point. The same removal is repeated below when
        // another class has one, which must stay untouched.
        bus.RemoveEventListener<Moved>(a.OnMoved);
        bus.AddEventListener<CardPlayed>(a.OnCard);
        bus.RemoveEventListener<Moved>(a.OnMoved);
        Assert.True(bus.HasListeners<CardPlayed>());
        Assert.False(bus.HasListeners<Moved>());
        Assert.Empty(journal);
    }

    [Fact]
    public void AFailingListenerStopsTheDispatchAndKeepsItsSlotsUntilALaterDispatchCompletes()
    {
        var b = new Listener("b", journal);
        var fail = true;
        bus.AddEventListener<Moved>(_ =>
        {
            // Runs before the exception, so b is already removed when the dispatch breaks off.
            bus.RemoveEventListener<Moved>(b.OnMoved);
            if (fail)
                throw new InvalidOperationException("boom");
        });
        bus.AddEventListener<Moved>(b.OnMoved);

        // The listener's exception passes through DispatchEvent to the caller instead of being
        // swallowed.
        Assert.Throws<InvalidOperationException>(() => bus.DispatchEvent(new Moved()));
        Assert.Empty(journal);
        Assert.True(bus.HasListeners<Moved>());

        fail = false;
        // The dispatch after the failure runs to its end. The first listener removes b once more,
        // which does no harm, and b is still not called.
        bus.DispatchEvent(new Moved());
        Assert.Empty(journal);
        // The first listener never removed itself, so the class still has one.
        Assert.True(bus.HasListeners<Moved>());
    }

    [Fact]
    public void ClearSilencesEveryClass()
    {
        var a = new Listener("a", journal);
        bus.AddEventListener<Moved>(a.OnMoved);
        bus.AddEventListener<CardPlayed>(a.OnCard);

        bus.Clear();

        bus.DispatchEvent(new Moved());
        bus.DispatchEvent<CardPlayed>();
        Assert.Empty(journal);
        Assert.False(bus.HasListeners<Moved>());
        Assert.False(bus.HasListeners<CardPlayed>());
        // Clearing drops the registrations but leaves the bus usable: a listener added afterwards
        // is called as usual.
        bus.AddEventListener<Moved>(a.OnMoved);
        bus.DispatchEvent(new Moved { Steps = 1 });
        Assert.Equal(["a:1"], journal);
    }

    [Fact]
    public void ListenersMayDispatchOtherClasses()
    {
        var a = new Listener("a", journal);
        bus.AddEventListener<CardPlayed>(a.OnCard);
        // Starts a second dispatch from inside the first. The two classes have separate lists, so
        // the inner run finishes before the outer one goes on.
        bus.AddEventListener<Moved>(_ => bus.DispatchEvent<CardPlayed>());
        bus.DispatchEvent(new Moved());
        Assert.Equal(["a:card"], journal);
    }
}
