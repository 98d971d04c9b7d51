System.Console.WriteLine("Marquee");
