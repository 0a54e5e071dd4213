/*
 * Tells which value property of an AnalyticsSdkParameter holds its value.
 */
namespace Torvane.Engine;

public enum AnalyticsValueKind
{
    String,
    Integer,
    Float,
}
