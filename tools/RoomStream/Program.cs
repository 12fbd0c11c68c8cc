/*
 * Runs the tool on the command line's arguments and exits with its result.
 */
using Matgo.Tools.RoomStream;

return RoomStreamTool.Run(args, Console.Out, Console.Error);
