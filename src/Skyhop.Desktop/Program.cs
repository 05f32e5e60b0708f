/*
 * Hands the arguments and console writers to AppMain.Run, whose result becomes the exit code.
 */
using Skyhop.Desktop;

return AppMain.Run(args, Console.Out, Console.Error);
