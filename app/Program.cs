using BlastArena.Engine;

// Placeholder until the command line lands: steps an empty world headless.
using var world = new World();
for (int i = 0; i < 60; i++) world.Step(1f / 60f);
Console.WriteLine("blast-arena: 60 headless frames");
