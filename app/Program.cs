Console.WriteLine("Windlark");
