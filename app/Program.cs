/*
 * Turns the command line into HostArguments and returns Hub.Run's result as the exit code; a
 * rejected argument prints its message and the usage to standard error and returns 2.
 */
using Tellimo.App.Host;

namespace Tellimo.App;

public static class Program
{
    public static int Main(string[] args)
    {
        HostArguments arguments;
        try
        {
            arguments = HostArguments.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(HostArguments.Usage);
            return 2;
        }
        if (arguments.Help)
        {
            Console.WriteLine(HostArguments.Usage);
            return 0;
        }
        return Hub.Run(arguments);
    }
}
