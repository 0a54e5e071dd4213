/*
 * Turns each analytics event into a line of JSON at the end of a file. The LogEvent overloads pass
 * their arguments as a parameter list to Write, which takes the time from the clock, has
 * FormatLine build the text, creates the directory if needed, checks what lies at the path and
 * appends. Nothing is buffered between events, since each append opens and closes the file. The
 * only state that changes is the failing flag, which limits a run of failures to one warning.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Torvane.Engine;

/// <summary>
/// Appends one JSON line per event to a file: <c>{"event":name,"time":ISO-8601 UTC,
/// "params":[{"name":…,"type":"int"|"float"|"string","value":…},…]}</c> (a float that is not
/// finite is written as a string). Only an ordinary file is appended to. A failed write never reaches the game: the first one is logged as a
/// warning and later ones are dropped quietly until a write succeeds again.
/// </summary>
public sealed class FileAnalyticsRecorder : IAnalyticsSink
{
    private readonly string path;
    private readonly Log log;
    private readonly Func<DateTime> clock;
    /// <summary>
    /// True from a failed write until the next successful one, so a failure after a recovery is
    /// logged again.
    /// </summary>
    private bool failing;

    public FileAnalyticsRecorder(string path, Log? log = null, Func<DateTime>? clock = null)
    {
        this.path = path;
        this.log = log ?? Log.Shared;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Path => path;

    public void LogEvent(string name) => Write(name, []);

    public void LogEvent(string name, string parameterName, string value) => Write(name, [new AnalyticsSdkParameter(parameterName, value)]);

    /// <summary>
    /// Widened to long, so the value is recorded as Integer and written with type "int".
    /// </summary>
    public void LogEvent(string name, string parameterName, int value) => Write(name, [new AnalyticsSdkParameter(parameterName, (long)value)]);

    public void LogEvent(string name, string parameterName, double value) => Write(name, [new AnalyticsSdkParameter(parameterName, value)]);

    public void LogEvent(string name, AnalyticsSdkParameter[] parameters) => Write(name, parameters);

    /// <summary>The JSON line written for one event (without the newline).</summary>
    public static string FormatLine(string name, IReadOnlyList<AnalyticsSdkParameter> parameters, DateTime timeUtc)
    {
        using var buffer = new MemoryStream();
        // The writer has its own scope because it holds back output until it is flushed or
        // disposed; reading the buffer before that could give a cut-off line.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            // ToUniversalTime takes a time of unspecified kind as local and shifts it, so a custom
            // clock should return UTC-kind times.
            json.WriteString("time", timeUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteStartArray("params");
            foreach (var parameter in parameters)
            {
                json.WriteStartObject();
                json.WriteString("name", parameter.Name);
                switch (parameter.Kind)
                {
                    case AnalyticsValueKind.Integer:
                        json.WriteString("type", "int");
                        json.WriteNumber("value", parameter.IntegerValue);
                        break;
                    case AnalyticsValueKind.Float:
                        json.WriteString("type", "float");
                        // JSON has no NaN or infinity and WriteNumber throws on them, so NaN
                        // becomes the string "NaN" while the type stays "float".
                        if (double.IsFinite(parameter.FloatValue))
                            json.WriteNumber("value", parameter.FloatValue);
                        else
                            json.WriteString("value", parameter.FloatValue.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("type", "string");
                        json.WriteString("value", parameter.StringValue);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Write(string name, IReadOnlyList<AnalyticsSdkParameter> parameters)
    {
        try
        {
            var line = FormatLine(name, parameters, clock());
            // A bare file name gives an empty directory, and CreateDirectory would throw on that.
            var directory = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            // Appending to a pipe would block the game until someone reads it.
            var kind = FileProbe.KindOf(path);
            // Missing is accepted because the append creates the file. The exception is caught
            // below, so a refused path is reported like any failed write.
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"'{path}' is {FileProbe.Describe(kind)}");
            File.AppendAllText(path, line + "\n", Encoding.UTF8);
            failing = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (failing)
                return;
            failing = true;
            log.Warning($"Analytics events cannot be written to '{path}' ({exception.Message}); they are dropped until writing works again.");
        }
    }
}
