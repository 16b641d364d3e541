Console.WriteLine("Grimfield");
