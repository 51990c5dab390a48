/*
 * Exits with 0 after help, 64 for bad arguments, otherwise GameRunner.Run's result.
 */
using Cityborne.App;
using Cityborne.Content;
using Cityborne.Engine;

var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    return error == AppOptions.Usage ? 0 : 64;
}
return GameRunner.Run(options);
