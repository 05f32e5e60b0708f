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
