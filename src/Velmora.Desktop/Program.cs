/*
 * Hands the arguments to VelmoraCommandLine.Run and returns its result as exit code.
 */
using Velmora.Desktop.Commands;

namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args) => VelmoraCommandLine.Run(args);
}
