using Quenvale.Bench;

// Scenario runner: `dotnet run -c Release --project bench/Quenvale.Bench -- [list | NAME ...]`.
// Without names every scenario runs. A new scenario is one more line in Scenarios.All.
if (args is ["list"])
{
    foreach (var s in Scenarios.All) Console.WriteLine($"{s.Name,-12} {s.Description}");
    return 0;
}

var chosen = new List<Scenario>();
foreach (var name in args)
{
    var match = Scenarios.Find(name);
    if (match is null)
    {
        Console.Error.WriteLine($"Unknown scenario '{name}'. Known: {string.Join(", ", Scenarios.All.Select(s => s.Name))}.");
        return 2;
    }
    chosen.Add(match);
}
if (chosen.Count == 0) chosen.AddRange(Scenarios.All);

foreach (var scenario in chosen)
{
    Console.WriteLine($"== {scenario.Name}: {scenario.Description}");
    scenario.Run();
}
return 0;
