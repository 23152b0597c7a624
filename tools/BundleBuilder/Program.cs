/*
 * Hands the arguments and both console streams to BuilderCommand.Run, whose result becomes the
 * exit code.
 */
using Storyloom.BundleBuilder;

return BuilderCommand.Run(args, Console.Out, Console.Error);
