// A console hello-world: the least a .NET program can do, timed beside the game's start.
System.Console.WriteLine("Hello, world");
