namespace SnackStack.Attack;

/// <summary>The cases of one attack and how each went; printed as one row of the closing table.</summary>
public sealed class Report(string attack)
{
    private readonly List<string> failures = new();

    public string Attack { get; } = attack;
    public int Tried { get; private set; }
    public int Held { get; private set; }
    public int Skipped { get; private set; }
    public IReadOnlyList<string> Failures => failures;

    /// <summary>Extra figures of the attack (torn saves, lost writes...), printed under the table.</summary>
    public Dictionary<string, int> Counts { get; } = new();

    public void Count(string what, int by = 1) => Counts[what] = Counts.GetValueOrDefault(what) + by;

    /// <summary>Records one case: held when <paramref name="problem"/> is none.</summary>
    public void Case(string name, string? problem)
    {
        Tried++;
        if (problem == null) Held++;
        else failures.Add($"{name}: {problem}");
        Console.Error.Write(problem == null ? "." : "F");
    }

    public void Skip(string name, string why)
    {
        Skipped++;
        failures.Add($"(skipped) {name}: {why}");
    }

    public static void Print(IReadOnlyList<Report> reports)
    {
        Console.Error.WriteLine();
        Console.WriteLine();
        Console.WriteLine($"{"attack",-34} {"tried",6} {"held",6} {"failed",7} {"skipped",8}");
        Console.WriteLine(new string('-', 65));
        foreach (var r in reports)
            Console.WriteLine($"{r.Attack,-34} {r.Tried,6} {r.Held,6} {r.Tried - r.Held,7} {r.Skipped,8}");
        Console.WriteLine(new string('-', 65));
        Console.WriteLine($"{"all",-34} {reports.Sum(r => r.Tried),6} {reports.Sum(r => r.Held),6} {reports.Sum(r => r.Tried - r.Held),7} {reports.Sum(r => r.Skipped),8}");
        foreach (var r in reports)
        {
            foreach (var (what, n) in r.Counts) Console.WriteLine($"  {r.Attack}: {what}: {n}");
            foreach (var f in r.Failures) Console.WriteLine($"  {r.Attack}: {f}");
        }
    }
}
