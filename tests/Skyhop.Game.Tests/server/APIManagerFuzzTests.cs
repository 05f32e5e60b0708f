/*
 * Sends damaged answers to each kind of request and checks that the client raises one outcome per
 * request and logs no failed listener. Mutate picks one of nine kinds of damage to the request's
 * valid body, the scripted server returns it with a random status, and the count of outcomes
 * before and after the request is compared.
 */
using System.Text;
using Skyhop.Game.Tests.PlayerData;

namespace Skyhop.Game.Tests.Server;

public class APIManagerFuzzTests
{
    static readonly int[] Statuses = [200, 201, 202, 404, 500, 521];

    // Seeded damage of a real answer: truncation, flipped bytes, odd escapes, deep nesting, huge numbers,
    // a body sealed under another key, and one far larger than any answer.
    static string Mutate(string body, Random random)
    {
        switch (random.Next(9))
        {
            // The upper bound is exclusive, so the cut runs from an empty body to the whole,
            // undamaged one.
            case 0: return body[..random.Next(body.Length + 1)];
            case 1:
                var chars = body.ToCharArray();
                for (int i = 0; i < 3 && chars.Length > 0; i++) chars[random.Next(chars.Length)] = (char)random.Next(32, 127);
                return new string(chars);
            case 2: return body.Replace("\"", "\\u0022\"");
            case 3: return new string('[', 5000) + new string(']', 5000);
            // Twenty nines overflow even an unsigned 64-bit integer, and 1e400 lies beyond the
            // range of a double.
            case 4: return body.Replace("12", "99999999999999999999").Replace("3", "1e400");
            case 5: return Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"iv\":\"AAAA\",\"value\":\"AAAA\",\"mac\":\"00\"}"));
            case 6: return CryptUtil.Encrypt("{\"Heart\":3,\"TokenConfig\":{}}", "ffffffffffffffffffffffffffffffff");
            case 7: return new string('x', 5 << 20);
            // This one opens with the right key, so the wrong types reach the code that reads the
            // record.
            default: return ApiHost.Seal("{\"Heart\":\"three\",\"UserID\":[1,2],\"TokenConfig\":7}");
        }
    }

    public static TheoryData<string> Kinds => new(RequestKind.All.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Damaged_answers_never_throw_out_of_the_client_and_always_raise_exactly_one_outcome(string kind)
    {
        var request = RequestKind.Named(kind);
        using var log = new LogCapture();
        using var host = new ApiHost();
        // Without a token a signed request fails before it is sent, and the damaged answer would
        // never be read.
        host.Api.SetAuthenticationData("tok");
        var random = new Random(kind.GetHashCode(StringComparison.Ordinal) & 0xffff);
        for (int round = 0; round < 16; round++)
        {
            int status = Statuses[random.Next(Statuses.Length)];
            string body = Mutate(request.ValidBody, random);
            host.Answer = _ => (status, body);
            // Outcomes pile up over the rounds, so each round counts from here.
            int before = host.Outcomes.Count;

            request.Send(host.Api);
            host.WaitForOutcomes(before + 1);
            // The extra frames give a wrongly raised second outcome time to appear before the
            // count is checked.
            host.RunSeconds(0.05f);

            Assert.True(host.Outcomes.Count == before + 1, $"round {round}: status {status} raised {host.Outcomes.Count - before} outcomes");
        }
        Assert.DoesNotContain(log.Errors, e => e.Contains("listener failed") || e.Contains("could not be handled"));
    }
}
