/*
 * Checks a registry that keeps one service per type, first through instances of ServiceLocator and
 * then through the static GameServices. The key is the type argument given at registration and not
 * the class of the object, so one object can stand under several types and is found only under
 * those.
 */
using QelServiceLocator;

namespace QelServiceLocator.Tests;

public sealed class ServiceLocatorTests
{
    private interface IClock
    {
    }

    private interface ISpecialClock : IClock
    {
    }

    /// <summary>
    /// Implements both clock interfaces, so a lookup by assignability would find it under either;
    /// only an exact key tells them apart.
    /// </summary>
    private sealed class Clock : ISpecialClock
    {
    }

    private interface IOther
    {
    }

    [Fact]
    public void MissingServiceIsNullAndLaterRegistrationReplacesEarlier()
    {
        var locator = new ServiceLocator();
        Assert.Null(locator.GetService<IClock>());

        var first = new Clock();
        var second = new Clock();
        locator.RegisterService<IClock>(first);
        locator.RegisterService<IClock>(second);

        Assert.Same(second, locator.GetService<IClock>());
    }

    [Fact]
    public void KeysAreExactTypes()
    {
        var locator = new ServiceLocator();
        locator.RegisterService<ISpecialClock>(new Clock());

        Assert.NotNull(locator.GetService<ISpecialClock>());
        // The stored object is an IClock and a Clock, yet neither type was the one it was
        // registered under.
        Assert.Null(locator.GetService<IClock>());
        Assert.Null(locator.GetService<Clock>());
    }

    [Fact]
    public void NullServiceIsStoredAndReadAsMissing()
    {
        var locator = new ServiceLocator();
        locator.RegisterService<IClock>(new Clock());
        // Registering null takes the place of the earlier clock, so the lookup does not fall back
        // to it.
        locator.RegisterService<IClock>(null!);
        Assert.Null(locator.GetService<IClock>());
    }

    [Fact]
    public void ClearForgetsEverythingAndRegistrationWorksAgain()
    {
        var locator = new ServiceLocator();
        locator.RegisterService<IClock>(new Clock());
        locator.Clear();
        Assert.Null(locator.GetService<IClock>());

        var clock = new Clock();
        locator.RegisterService<IClock>(clock);
        Assert.Same(clock, locator.GetService<IClock>());
    }

    [Fact]
    public void DistinctTypesNeverShareAKey()
    {
        var locator = new ServiceLocator();
        var clock = new Clock();
        locator.RegisterService<IClock>(clock);
        // A null entry sits between two entries for the same clock and must not pick up either of
        // them.
        locator.RegisterService<IOther>(null!);
        locator.RegisterService<ISpecialClock>(clock);
        Assert.Same(clock, locator.GetService<IClock>());
        Assert.Null(locator.GetService<IOther>());
    }

    [Fact]
    public void FacadeForwardsToOneRegistry()
    {
        // The facade is process-wide; this is the only test of it in this assembly.
        GameServices.Clear();
        Assert.Null(GameServices.GetService<IClock>());
        var clock = new Clock();
        GameServices.RegisterService<IClock>(clock);
        Assert.Same(clock, GameServices.GetService<IClock>());
        // Empties the shared registry again, so the clock does not outlive the test.
        GameServices.Clear();
        Assert.Null(GameServices.GetService<IClock>());
    }
}
