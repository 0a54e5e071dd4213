using Torvane.Faults;

// The fault tests anyone can repeat (see FaultCommand for the command line).
return FaultCommand.Run(args, Console.Out);
