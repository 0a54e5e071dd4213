/*
 * Checks how analytics records turn into events: which kind a parameter resolves to, and what
 * GameAnalytics passes on to the SDK's current sink. The constructor installs a
 * MemoryAnalyticsRecorder in the static AnalyticsSdk.Current, the tests log through GameAnalytics
 * and read the recorder's events, and Dispose puts the null sink back. xUnit builds a new instance
 * for each test, so each starts with an empty recorder. The sink and the Enabled flag are static,
 * so the class shares a collection with the other tests of global state, which xUnit does not run
 * in parallel with each other.
 */
using Torvane.Engine;

namespace Torvane.Tests.Core;

[Collection(GameServicesCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    private readonly MemoryAnalyticsRecorder recorder = new();

    public AnalyticsTests() => AnalyticsSdk.Current = recorder;

    public void Dispose() => AnalyticsSdk.Current = NullAnalyticsSink.Instance;

    /// <summary>
    /// A set float wins over a set int, and the string is what remains: 5 with 2.5 is FLOAT. Zero
    /// counts as set, but int.MinValue is the mark of an unset int, so a record given that value
    /// falls through to STRING.
    /// </summary>
    public static TheoryData<AnalyticsParameter, AnalyticsParameter.Kind> Kinds => new()
    {
        { new AnalyticsParameter { name = "only-name" }, AnalyticsParameter.Kind.STRING },
        { new AnalyticsParameter { name = "s", valueStr = "x" }, AnalyticsParameter.Kind.STRING },
        { new AnalyticsParameter { name = "i", valueInt = 0 }, AnalyticsParameter.Kind.INT },
        { new AnalyticsParameter { name = "both", valueInt = 5, valueFloat = 2.5f }, AnalyticsParameter.Kind.FLOAT },
        { new AnalyticsParameter { name = "min", valueInt = int.MinValue }, AnalyticsParameter.Kind.STRING },
        { new AnalyticsParameter { name = "f", valueFloat = 0f, valueStr = "ignored" }, AnalyticsParameter.Kind.FLOAT },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KindFollowsTheFirstRuleThatHolds(AnalyticsParameter parameter, AnalyticsParameter.Kind kind) =>
        Assert.Equal(kind, parameter.GetKind());

    [Fact]
    public void NewRecordHoldsTheSentinels()
    {
        var record = new AnalyticsParameter();
        Assert.Equal("", record.valueStr);
        Assert.Equal(int.MinValue, record.valueInt);
        // NaN is not equal to itself under ==, so an unset float has to be recognised with IsNaN.
        Assert.True(float.IsNaN(record.valueFloat));
    }

    [Fact]
    public void ListIsConvertedInOrderWithTypedValues()
    {
        new GameAnalytics().LogEvent("AddedCardToDeck",
        [
            new AnalyticsParameter { name = "CardName", valueStr = "Slash" },
            new AnalyticsParameter { name = "AttackCard", valueInt = 1 },
            new AnalyticsParameter { name = "DefenseCard", valueInt = 0 },
            new AnalyticsParameter { name = "Ratio", valueInt = 5, valueFloat = 2.5f },
            new AnalyticsParameter { name = "Untitled" },
        ]);

        var logged = Assert.Single(recorder.Events);
        Assert.Equal("AddedCardToDeck", logged.Name);
        // Ints arrive widened to long and floats to double. The values are compared as boxed
        // objects, where an int 1 does not equal 1L, so the type is checked along with the number;
        // 2.5 converts exactly.
        Assert.Equal(
            [("CardName", (object)"Slash"), ("AttackCard", 1L), ("DefenseCard", 0L), ("Ratio", 2.5d), ("Untitled", "")],
            logged.Parameters.Select(p => (p.Name, p.Value)).ToArray());
    }

    [Fact]
    public void EmptyOrMissingListLogsNothingButTheBareFormLogsTheEvent()
    {
        var analytics = new GameAnalytics();
        analytics.LogEvent("StartNextStage", new List<AnalyticsParameter>());
        // The cast picks the list overload, which a bare null would leave open.
        analytics.LogEvent("StartNextStage", (List<AnalyticsParameter>)null!);
        Assert.Empty(recorder.Events);

        analytics.LogEvent("EnterDungeon");
        var logged = Assert.Single(recorder.Events);
        Assert.Equal("EnterDungeon", logged.Name);
        Assert.Empty(logged.Parameters);
    }

    [Fact]
    public void SingleParameterFormsKeepTheirKinds()
    {
        var analytics = new GameAnalytics();
        analytics.LogEvent("e", new AnalyticsParameter { name = "f", valueFloat = 1.5f });
        analytics.LogEvent("e", new AnalyticsParameter { name = "i", valueInt = -7 });
        analytics.LogEvent("e", new AnalyticsParameter { name = "s" });
        analytics.LogEvent("e", "k", "v");

        Assert.Equal(
            [(AnalyticsValueKind.Float, (object)1.5d), (AnalyticsValueKind.Integer, -7L), (AnalyticsValueKind.String, ""), (AnalyticsValueKind.String, "v")],
            recorder.Events.Select(e => (e.Parameters[0].Kind, e.Parameters[0].Value)).ToArray());
    }

    [Fact]
    public void InitLogsTheLoginEvent()
    {
        new GameAnalytics().Init();
        Assert.Equal(AnalyticsSdk.LoginEventName, Assert.Single(recorder.Events).Name);
    }

    [Fact]
    public void DisabledSdkDropsEverything()
    {
        // Dispose resets the sink but not this flag, so the finally block must restore it, or
        // later tests would record nothing.
        AnalyticsSdk.Enabled = false;
        try
        {
            new GameAnalytics().LogEvent("EnterDungeon");
        }
        finally
        {
            AnalyticsSdk.Enabled = true;
        }
        Assert.Empty(recorder.Events);
    }
}
