/*
 * Parses the command line and exits with 2 for bad arguments, 0 for help, else the runner's
 * result.
 */
using Fenrook.App;

AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

return AppRunner.Run(options);
