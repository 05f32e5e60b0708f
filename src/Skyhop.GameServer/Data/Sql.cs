using System.Data.Common;

namespace Skyhop.GameServer.Data;

/// <summary>Small helpers for parameterised commands; values only ever travel as parameters.</summary>
public static class Sql
{
    public static DbCommand Cmd(this DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> ExecAsync(this DbCommand command, CancellationToken cancel)
    {
        await using (command)
        {
            return await command.ExecuteNonQueryAsync(cancel);
        }
    }

    /// <summary>The first column of the first row as a number, or null when there is no row.</summary>
    public static async Task<long?> ScalarLongAsync(this DbCommand command, CancellationToken cancel)
    {
        await using (command)
        {
            object? value = await command.ExecuteScalarAsync(cancel);
            return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Reads every row through map.</summary>
    public static async Task<List<T>> ListAsync<T>(this DbCommand command, Func<DbDataReader, T> map, CancellationToken cancel)
    {
        await using (command)
        {
            await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
            var rows = new List<T>();
            while (await reader.ReadAsync(cancel))
            {
                rows.Add(map(reader));
            }
            return rows;
        }
    }

    /// <summary>Reads the first row through map, or default when there is none.</summary>
    public static async Task<T?> FirstAsync<T>(this DbCommand command, Func<DbDataReader, T> map, CancellationToken cancel)
    {
        List<T> rows = await command.ListAsync(map, cancel);
        return rows.Count > 0 ? rows[0] : default;
    }

    public static long Long(this DbDataReader reader, int column) =>
        Convert.ToInt64(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture);

    public static double Double(this DbDataReader reader, int column) =>
        Convert.ToDouble(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture);

    public static string Text(this DbDataReader reader, int column) =>
        reader.IsDBNull(column) ? "" : reader.GetString(column);
}
