Console.WriteLine("Skyhop");
