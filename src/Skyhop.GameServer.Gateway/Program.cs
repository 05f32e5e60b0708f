/*
 * Runs the gateway until it shuts down and exits with 0, or prints the message of an
 * InvalidOperationException, such as a rejected setting, and exits with 2.
 */
using Skyhop.GameServer.Gateway;

try
{
    await GatewayHost.RunAsync(args);
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
