using SnackStack.Platform.Raylib;

// artbake ART_DIR PACK_FILE: every picture of the folder at every size the window draws it, into one pack.
// A picture that does not read leaves no pack (the window then reads the SVGs and names the broken file), and
// is no failure of the build.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: artbake ART_DIR PACK_FILE");
    return 2;
}
var problems = ArtBaker.Bake(args[0], args[1]);
foreach (var problem in problems) Console.Error.WriteLine($"artbake: warning: {problem}; the window will draw the art from its files");
if (problems.Count == 0) Console.WriteLine($"artbake: {args[1]} ({new FileInfo(args[1]).Length / 1024} KB)");
return 0;
