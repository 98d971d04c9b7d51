namespace Marquee.Platform.Bundles;

/// <summary>The one rule for paths inside a bundle: relative, "/"-separated, no "." or ".." segments.</summary>
public static class BundlePaths
{
    /// <summary>Null when <paramref name="path"/> is a safe entry path, else why it is not.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "the path is empty";
        }

        if (path.Length > 1024)
        {
            return "the path is too long";
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return "the path contains a backslash";
        }

        if (path[0] == '/' || path.Contains(':', StringComparison.Ordinal))
        {
            return "the path is absolute";
        }

        foreach (char c in path)
        {
            if (char.IsControl(c))
            {
                return "the path contains a control character";
            }
        }

        string body = path.EndsWith('/') ? path[..^1] : path;
        foreach (string segment in body.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                return segment == ".." ? "the path contains \"..\"" : "the path has an empty or \".\" segment";
            }
        }

        return null;
    }

    /// <exception cref="BundleException">The path is not safe.</exception>
    public static void Check(string path, string what)
    {
        if (Problem(path) is { } problem)
        {
            throw new BundleException($"{what} \"{path}\" is refused: {problem}");
        }
    }
}
