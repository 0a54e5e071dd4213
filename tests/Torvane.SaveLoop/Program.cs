using System.Globalization;
using System.Text;
using Torvane;
using Torvane.Engine;

// Saves a run over and over, as the game does at every rest, until it is killed: argument 1 is
// the save's path, argument 2 a saved run to write again and again, each time with its time
// line counting up (and its checksum made right). After each save it prints "saved N".

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Torvane.SaveLoop SAVE TEMPLATE");
    return 2;
}
var template = File.ReadAllText(args[1], Encoding.UTF8);
var slot = new SaveSlot(args[0], new Log { Writer = Console.Error }, background: false);
var lines = template.Split('\n');
var time = Array.FindIndex(lines, l => l.StartsWith("time ", StringComparison.Ordinal));
for (var n = 1; ; n++)
{
    lines[time] = "time " + n.ToString(CultureInfo.InvariantCulture);
    var text = string.Join('\n', lines);
    var body = text[..(text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)];
    var crc = Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("x8", CultureInfo.InvariantCulture);
    slot.Write(Encoding.UTF8.GetBytes(body + "end " + crc + "\n"));
    Console.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
