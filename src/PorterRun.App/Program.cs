Console.WriteLine("Porter Run: the game is not assembled yet.");
