using BenchmarkDotNet.Running;

namespace SnackStack.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "full-shop-save DIR [LEVEL]" writes a save on that level (1 unless given) with every zone paid, for
        // timing runs of the program itself.
        if (args.Length is 2 or 3 && args[0] == "full-shop-save")
        {
            var level = 1;
            if (args.Length == 3 && (!int.TryParse(args[2], out level) || level < 1 || level > 5))
            {
                Console.Error.WriteLine($"full-shop-save: LEVEL must be a number from 1 to 5, not '{args[2]}'");
                Environment.Exit(2);
            }
            FullShop.WriteSave(args[1], level);
            Console.WriteLine($"{args[1]}: every zone of {FullShop.SceneOf(level)} paid");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
