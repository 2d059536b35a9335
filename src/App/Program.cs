Console.WriteLine("LarkDale");
