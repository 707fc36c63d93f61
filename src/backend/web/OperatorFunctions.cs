/*
 * Maps GET and PUT on one route, the node being named by a query parameter, and both handlers get
 * their path from Permitted, which checks the bearer first.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Stepstone.Backend;

/// <summary>Reading and writing any node, for whoever holds the operator's key.</summary>
static class OperatorFunctions
{
    const string Route = "Operator";
    const string PathParameter = "path";

    public static string AddressOf(string path) => $"{Route}?{PathParameter}={Uri.EscapeDataString(path)}";

    public static void Map(WebApplication app)
    {
        app.MapGet(Route, Function.Of(async (request, backend) => (await backend.Read(Permitted(request, backend))).ToString()));
        app.MapPut(Route, Function.Of(async (request, backend) =>
        {
            // Arguments are evaluated from left to right, so a wrong key is refused before the
            // body is read.
            await backend.Write(Backend.Operators(Permitted(request, backend), await request.Text(Wire.MaxMessageBytes)));
            return "";
        }));
    }

    /// <summary>
    /// The path is parsed only once the key matches, so a wrong key fails the same way whatever the
    /// path says.
    /// </summary>
    static DatabasePath Permitted(HttpRequest request, Backend backend) =>
        CryptographicOperations.FixedTimeEquals(
            Encoding.UTF8.GetBytes(request.Bearer ?? ""), Encoding.UTF8.GetBytes(backend.OperatorKey))
            ? DatabasePath.Parse($"{request.Query[PathParameter]}")
            : throw new UnauthorizedAccessException("The operator's key is wrong.");
}
