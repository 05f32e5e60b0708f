/*
 * Runs an admin command when the arguments name one and otherwise the game server, whose failures
 * become exit codes: 2 for an InvalidOperationException, 1 for a database or I/O error.
 */
using Skyhop.GameServer;
using Skyhop.GameServer.Admin;

if (AdminCommands.IsAdminCommand(args))
{
    return await AdminCommands.RunAsync(args, Console.In, Console.Out, Console.Error);
}
try
{
    await GameServerHost.RunAsync(args);
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (System.Data.Common.DbException e)
{
    Console.Error.WriteLine($"The database cannot be reached: {e.Message}");
    return 1;
}
catch (IOException e)
{
    // Mostly: the address is taken by another server.
    Console.Error.WriteLine($"The server cannot listen: {e.Message}");
    return 1;
}
