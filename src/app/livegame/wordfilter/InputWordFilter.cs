using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using PlatformLog = Marquee.Platform.Log;

namespace Marquee.App.LiveGame.WordFilter;

/// <summary>
/// Sits next to an input field: refuses typed characters outside the allowed scripts and forces their case
/// while typing, and a quiet moment after the last change checks the whole text against the market's word
/// list and web-address-like words, raising <see cref="OnReject"/> or <see cref="OnAccept"/>. The word list
/// is downloaded once per run (cached on disk for offline use) and shared by every filter; until it is
/// there every text is accepted. Lifecycle: enabling registers the field's validator and starts the list's
/// load when none is loaded; the check is a delayed call in game time. Main thread only; the download runs
/// on a worker and hands its answer over through the frame loop.
/// </summary>
public class InputWordFilter : BaseComponent
{
    /// <summary>The default character expression: runs of characters outside the allowed scripts.</summary>
    public const string DefaultCharacterFilterRegex = @"[^ 0-9'\.\-\u0041-\u005A\u0061-\u007A\u00C0-\u00FF\u0370-\u03FF\u0600-\u06FF\u0900-\u097F\u1CD0-\u1CFF\u3040-\u309F\u4E00-\u9FFF\uA8E0-\uA8FF]+";

    /// <summary>Seconds the word-list download may take.</summary>
    public const float DownloadTimeoutSeconds = 10f;

    /// <summary>Real seconds between tries while the list is unreachable and never cached.</summary>
    public const float RetrySeconds = 1f;

    private static readonly TimeSpan CharacterMatchTimeout = TimeSpan.FromMilliseconds(250);

    /// <summary>The shared compiled word expression; none until loaded.</summary>
    private static Regex? profanitiesRegexp;

    /// <summary>The filter whose routine is loading the list (one load at a time); none when idle.</summary>
    private static InputWordFilter? loader;

    public EventList OnAccept = new();

    public EventList OnReject = new();

    /// <summary>Quiet seconds after the last change before the check runs.</summary>
    public float OnChangeDelay = 1f;

    public bool RunCharacterFilter;

    public bool ForceUpperCase;

    /// <summary>Used only when <see cref="ForceUpperCase"/> is off.</summary>
    public bool ForceLowerCase;

    public string CharacterFilterRegex = DefaultCharacterFilterRegex;

    private InputField? inputField;
    private Regex? specialCharsRegexp;

    /// <summary>Largest word list accepted, in bytes (download and cache file alike).</summary>
    public static long MaxListBytes { get; set; } = 512 * 1024;

    /// <summary>Whether the shared word expression is loaded.</summary>
    public static bool IsWordListLoaded => profanitiesRegexp != null;

    /// <summary>Forgets the loaded list, as a new run of the app would (tests).</summary>
    public static void ForgetWordList()
    {
        profanitiesRegexp = null;
        loader = null;
    }

    /// <summary>Bound to the field's value-changed event: postpones the check until the text rests.</summary>
    public void OnChange()
    {
        CancelInvoke(nameof(Run));
        if (inputField != null && inputField.Text.Length > 1)
        {
            Invoke(nameof(Run), OnChangeDelay);
        }
    }

    /// <summary>Removes refused characters from the text, then raises the verdict of the word check.</summary>
    public void Run()
    {
        if (inputField == null)
        {
            return;
        }

        string text = inputField.Text;
        if (RunCharacterFilter && specialCharsRegexp != null)
        {
            string filtered = RemoveRefused(text);
            if (filtered != text)
            {
                inputField.Text = filtered;
                text = filtered;
                // The field's change notice re-schedules a check; this one already covers the new text.
                CancelInvoke(nameof(Run));
            }
        }

        if (profanitiesRegexp != null && ProfanityExpression.Rejects(profanitiesRegexp, text))
        {
            Log("OnReject: " + OnReject.DescribePersistent());
            OnReject.Invoke();
        }
        else
        {
            Log("OnAccept: " + OnAccept.DescribePersistent());
            OnAccept.Invoke();
        }
    }

    /// <summary>The field's per-character validator: '\0' refuses the character.</summary>
    public char InputField_OnValidateInput(string input, int charIndex, char addedChar)
    {
        if (RunCharacterFilter && specialCharsRegexp != null && IsRefused(addedChar))
        {
            return '\0';
        }

        if (ForceUpperCase)
        {
            return char.ToUpperInvariant(addedChar);
        }

        return ForceLowerCase ? char.ToLowerInvariant(addedChar) : addedChar;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        inputField = GetComponent<InputField>();
        if (inputField == null)
        {
            PlatformLog.Error("No InputField on InputWordFilter at " + Util.GetObjectScenePath(Object, '/'));
            return;
        }

        specialCharsRegexp = null;
        if (RunCharacterFilter)
        {
            try
            {
                specialCharsRegexp = new Regex(CharacterFilterRegex, RegexOptions.CultureInvariant, CharacterMatchTimeout);
            }
            catch (ArgumentException ex)
            {
                LogError("InputWordFilter: character filter expression not usable, no characters refused: " + ex.Message);
            }
        }

        // One validator per field: setting it again replaces this filter's earlier registration.
        inputField.OnValidateInput = InputField_OnValidateInput;
        if (profanitiesRegexp != null)
        {
            OnChange();
        }
        else if (loader is not { IsActiveAndEnabled: true })
        {
            loader = this;
            StartRoutine(E_LoadProfanities(), nameof(E_LoadProfanities));
        }
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(Run));
        if (ReferenceEquals(loader, this))
        {
            // The routine stops with this object; the next filter to be enabled loads the list.
            loader = null;
        }

        base.OnDisable();
    }

    /// <summary>Loads the market's word list: download, else the cached copy; retries while unreachable and never cached.</summary>
    public IEnumerator E_LoadProfanities()
    {
        string address = Util.GetRegionProfanityUrl();
        while (string.IsNullOrWhiteSpace(address))
        {
            yield return null;
            address = Util.GetRegionProfanityUrl();
        }

        // The cache file is named by the hash of the address alone.
        string cacheFile = Backend.GetCacheFileName(address);
        bool cacheExists = File.Exists(cacheFile);
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "Downloading profanities for InputWordFilter (cacheExists={0}) ...", cacheExists));

        List<string>? entries = null;
        while (true)
        {
            WordListDownload download = WordListDownload.Start(address, TimeSpan.FromSeconds(DownloadTimeoutSeconds), MaxListBytes);
            while (!download.IsDone)
            {
                yield return null;
            }

            if (download.Text != null)
            {
                entries = ProfanityExpression.ParseList(download.Text);
                if (entries.Count > 0)
                {
                    PlatformLog.Info("WordFilter: " + entries.Count.ToString(CultureInfo.InvariantCulture) + " profanities loaded.");
                    WriteCache(cacheFile, entries);
                    break;
                }

                // An empty list is a fault of the server, not a reason to forget the words already known.
                entries = null;
            }
            else if (download.IsConnectionError && !File.Exists(cacheFile))
            {
                PlatformLog.Warning("Download profanities failed and no cached version found, trying again in a second ...");
                yield return new WaitForSecondsRealtime(RetrySeconds);
                continue;
            }

            string error = download.Text != null ? "empty word list" : download.Error;
            PlatformLog.Error(string.Format(CultureInfo.InvariantCulture, "Download profanities failed, http error {0} {1}", download.StatusCode, error));
            if (File.Exists(cacheFile))
            {
                PlatformLog.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to download profanities, using cached version from {0} ...", File.GetLastWriteTimeUtc(cacheFile)));
                entries = ReadCache(cacheFile);
            }

            // Served but empty and never cached: the address check still applies.
            entries ??= download.Text != null ? new List<string>() : null;
            break;
        }

        if (ReferenceEquals(loader, this))
        {
            loader = null;
        }

        if (entries == null)
        {
            yield break;
        }

        profanitiesRegexp = ProfanityExpression.Compile(entries);
        OnChange();
    }

    /// <summary>Writes the cleaned list aside and moves it in place, so a half-written file is never read.</summary>
    private static void WriteCache(string file, List<string> entries)
    {
        string partial = file + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllLines(partial, entries);
            File.Move(partial, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning("Failed to write profanities cache file " + file + " due to " + ex.Message);
            try
            {
                File.Delete(partial);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Left for the next successful write to replace.
            }
        }
    }

    /// <summary>The cached list, cleaned again; none when it is unreadable or larger than the bound.</summary>
    private static List<string>? ReadCache(string file)
    {
        try
        {
            if (new FileInfo(file).Length > MaxListBytes)
            {
                PlatformLog.Warning("Cached profanities file " + file + " is larger than " + MaxListBytes + " bytes; not used");
                return null;
            }

            return ProfanityExpression.ParseList(File.ReadAllText(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning("Failed to read profanities cache file " + file + " due to " + ex.Message);
            return null;
        }
    }

    private bool IsRefused(char c)
    {
        try
        {
            return specialCharsRegexp!.IsMatch(c.ToString());
        }
        catch (RegexMatchTimeoutException)
        {
            return true;
        }
    }

    private string RemoveRefused(string text)
    {
        try
        {
            return specialCharsRegexp!.Replace(text, string.Empty);
        }
        catch (RegexMatchTimeoutException)
        {
            return string.Empty;
        }
    }
}
