/*
 * Command line for the build that hands its arguments to FontPackage.ExtractTo and prints the
 * paths written, exiting with 0, 1 after an exception or 64 for too few arguments.
 */
using System;
using Glorantis.Desktop.Fonts;

// FontExtract <package assembly> <output folder> <font file>...
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: FontExtract <package assembly> <output folder> <font file>...");
    return 64;
}
try
{
    var names = args[2..];
    foreach (var path in FontPackage.ExtractTo(args[0], args[1], names)) Console.WriteLine("Font file: " + path);
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine("Could not extract fonts from " + args[0] + ": " + e.Message);
    return 1;
}
