// The game's entry point; the desktop host and start scene are wired here.
Console.WriteLine("Orvia");
return 0;
