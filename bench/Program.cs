Console.WriteLine("bench: no benches yet");
