/*
 * Passes the arguments and console writers to WebApiProgram, returning its exit code.
 */
using Vorn.WebApi.Hosting;

return await WebApiProgram.RunAsync(args, Console.Out, Console.Error);
