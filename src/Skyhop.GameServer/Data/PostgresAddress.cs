using Npgsql;

namespace Skyhop.GameServer.Data;

/// <summary>Turns a postgres://user:password@host:port/database?options address into an Npgsql connection string.</summary>
public static class PostgresAddress
{
    public static string ToConnectionString(string setting)
    {
        if (!setting.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) &&
            !setting.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return setting;
        }
        if (!Uri.TryCreate(setting, UriKind.Absolute, out Uri? uri))
        {
            throw new InvalidOperationException("The database address is not a valid postgres:// address.");
        }
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = Uri.UnescapeDataString(uri.Host),
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (uri.Port > 0)
        {
            builder.Port = uri.Port;
        }
        if (uri.UserInfo.Length > 0)
        {
            string[] user = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(user[0]);
            if (user.Length == 2)
            {
                builder.Password = Uri.UnescapeDataString(user[1]);
            }
        }
        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            builder[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return builder.ConnectionString;
    }
}
