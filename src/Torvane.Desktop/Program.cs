// Composition root: picks the window backend and loads the first scene.
Console.WriteLine("Torvane: the desktop window is not wired up yet.");
