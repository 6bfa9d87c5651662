using BlastArena.Bench;

// Temporary entry on the physics branch; the harness's Program wires "physics" on merge.
if (args.Length > 0 && args[0] == "physics") return PhysicsBench.Run(args[1..]);
Console.WriteLine("bench: no benches yet (try: physics)");
return 0;
