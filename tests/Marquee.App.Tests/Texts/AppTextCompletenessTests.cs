using System.Reflection;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Services.Login;

namespace Marquee.App.Tests.Texts;

public sealed class AppTextCompletenessTests
{
    /// <summary>
    /// Every text element of every text group, every text field of the loaded text classes and every
    /// navigation-bar label has an entry in the documents the services send, so none stays in its built-in language.
    /// </summary>
    [Fact]
    public void The_services_documents_carry_every_text_of_the_app()
    {
        using var app = new AppHarness(featureScreens: true);
        var keys = new List<(string Group, string Key)>();
        foreach (SceneObject? group in TextGroupReferences.GetAppTextGroups() ?? [])
        {
            foreach (Text t in group?.GetComponentsInChildren<Text>(includeInactive: true) ?? [])
            {
                // An element that starts empty is filled by its feature's code (a score, a question), not by the texts.
                if (t.Object.Name.StartsWith(AppTextManager.appTextPrefix, StringComparison.Ordinal) && t.Value.Length > 0)
                {
                    keys.Add((group!.Name, t.Object.Name[AppTextManager.appTextPrefix.Length..]));
                }
            }
        }

        foreach (Component c in SceneObject.FindObjectsOfType<Component>(includeInactive: true).Where(c => c is ILocTextTag))
        {
            string group = c.GetType().Name == "GameController" ? "SmartfoxClient" : c.GetType().Name;
            keys.AddRange(c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => f.Name.StartsWith(AppTextManager.locVariableNamePrefix, StringComparison.Ordinal) && f.FieldType == typeof(string))
                .Select(f => (group, f.Name[AppTextManager.locVariableNamePrefix.Length..])));
        }

        NavigationBar bar = SceneObject.FindObjectsOfType<NavigationBar>(includeInactive: true).First();
        keys.AddRange(bar.GetTextFromMainMenuArray().Keys.Select(k => ("NavigationBar", k)));

        Assert.True(keys.Count > 150, "only " + keys.Count + " texts found");
        foreach (string language in AppTextDocuments.Markets.Values.SelectMany(l => l).Distinct())
        {
            List<string> missing = keys.Where(k => string.IsNullOrEmpty(AppTextDocuments.Text(k.Group, k.Key, language))).Select(k => k.Group + "." + k.Key).ToList();
            Assert.True(missing.Count == 0, language + " lacks " + string.Join(", ", missing));
        }
    }
}
