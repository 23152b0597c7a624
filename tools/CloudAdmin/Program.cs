/*
 * Passes the arguments and console writers to AdminTool.Run and exits with its code.
 */
using Storyloom.CloudAdmin;

return AdminTool.Run(args, Console.Out, Console.Error);
