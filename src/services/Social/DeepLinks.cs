namespace Marquee.Services.Social;

/// <summary>The app links the services put into messages and pushes (the command is the fifth "/" segment).</summary>
public static class DeepLinks
{
    public const string Prefix = "marquee://app/link/";

    public static string Of(string command, params string[] arguments) =>
        Prefix + string.Join('/', new[] { command }.Concat(arguments.Select(Uri.EscapeDataString)));
}
