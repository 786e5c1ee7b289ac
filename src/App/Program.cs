Console.WriteLine("Orbek Fighters");
