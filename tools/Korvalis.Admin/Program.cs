/*
 * Passes the arguments and console writers to AdminTool.Run and returns its exit code.
 */
using Korvalis.Admin;

return AdminTool.Run(args, Console.Out, Console.Error);
