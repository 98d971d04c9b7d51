using System.Collections;
using System.Globalization;
using System.Text.Json;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Device;
using ScreengramBackend.Models;
using Tivora.MobileComponents;

namespace Marquee.App.Screengram;

/// <summary>
/// The cards the user saved on the device: one store per account under the persistent data folder
/// ("Screengram" + reference code), the list file "Templates" (a JSON array, newest save first) and the
/// covers in "Covers", each named by the MD5 of its bytes so identical covers share a file. A saved
/// card is keyed by its <see cref="Screengram_UserCardModel.OrderDate"/>. Main thread.
/// </summary>
public partial class ScreengramController
{
    /// <summary>Absolute path of the list file of saved cards.</summary>
    public static string? LocalTemplatesPath;

    /// <summary>True while the store is being read.</summary>
    public static bool LoadingLocalFiles;

    /// <summary>The saved cards, newest save first.</summary>
    public static List<Screengram_UserCardModel> LocalTemplates = new();

    private const string FileScheme = "file://";

    /// <summary>Reads the current player's store into <see cref="LocalTemplates"/> and removes covers no saved card refers to.</summary>
    public static IEnumerator E_SetupLocalFiles(Action? onComplete)
    {
        LoadingLocalFiles = true;
        string folder = Path.Combine(DataFolders.Persistent, "Screengram" + Backend.SupportId);
        Directory.CreateDirectory(folder);
        LocalTemplates = new List<Screengram_UserCardModel>();
        LocalTemplatesPath = Path.Combine(folder, "Templates");
        if (File.Exists(LocalTemplatesPath))
        {
            string text = File.ReadAllText(LocalTemplatesPath);
            yield return null;
            try
            {
                LocalTemplates = ScreengramJson.Read<List<Screengram_UserCardModel>>(text) ?? throw new JsonException("not a list of cards");
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                Log.Error("Error deserializing local cards. Deleting file.\n" + ex);
                LocalTemplates = new List<Screengram_UserCardModel>();
                File.Delete(LocalTemplatesPath);
            }
        }

        string covers = Path.Combine(folder, "Covers");
        Directory.CreateDirectory(covers);
        foreach (string path in Directory.GetFiles(covers))
        {
            string full = Path.GetFullPath(path);
            if (!LocalTemplates.Any(c => c.CoverAssetID is { } id && id.StartsWith(FileScheme, StringComparison.Ordinal) && id[FileScheme.Length..] == full))
            {
                Log.Info("SetupLocalFiles: Delete unused cover asset " + full);
                File.Delete(full);
            }
        }

        LoadingLocalFiles = false;
        onComplete?.Invoke();
    }

    /// <summary>Stores a card with its rendered cover (JPEG bytes), replacing its earlier save; the completion runs in every case.</summary>
    public static void SaveCard(Screengram_UserCardModel card, byte[] coverJpeg, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(coverJpeg);
        try
        {
            string covers = Path.Combine(Path.GetDirectoryName(LocalTemplatesPath ?? throw new InvalidOperationException("the card store is not read yet"))!, "Covers");
            Directory.CreateDirectory(covers);
            string cover = Path.GetFullPath(Path.Combine(covers, Util.ComputeMD5Hash(coverJpeg).ToLowerInvariant() + ".jpg"));
            File.WriteAllBytes(cover, coverJpeg);
            card.CoverAssetID = FileScheme + cover;
            DateTime previous = card.OrderDate;
            LocalTemplates.RemoveAll(c => c.OrderDate == previous);
            card.OrderDate = DateTime.UtcNow;
            LocalTemplates.Insert(0, card);
            File.WriteAllText(LocalTemplatesPath, ScreengramJson.Write(LocalTemplates));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Exception while saving screengram: " + ex.Message);
        }

        onComplete?.Invoke();
    }

    /// <summary>Removes the saved card with the same save time and rewrites the list; its cover goes at the next read.</summary>
    public static void DeleteCard(Screengram_UserCardModel userCard)
    {
        ArgumentNullException.ThrowIfNull(userCard);
        int removed = LocalTemplates.RemoveAll(c => c.OrderDate == userCard.OrderDate);
        if (removed != 1)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ScreengramController.DeleteCard removed {0} cards (expected 1)", removed));
        }

        try
        {
            if (LocalTemplatesPath != null)
            {
                File.WriteAllText(LocalTemplatesPath, ScreengramJson.Write(LocalTemplates));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Exception while writing Screengram LocalTemplates: " + ex);
        }
    }
}
