using BenchmarkDotNet.Running;

namespace SnackStack.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "full-shop-save DIR" writes a save with every zone of Level 1 paid, for timing runs of the program itself.
        if (args.Length == 2 && args[0] == "full-shop-save")
        {
            FullShop.WriteSave(args[1]);
            Console.WriteLine($"{args[1]}: every zone of {FullShop.Level} paid");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
