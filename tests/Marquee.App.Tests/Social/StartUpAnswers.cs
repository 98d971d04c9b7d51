using Marquee.App.Social;
using Marquee.Platform.Device;

namespace Marquee.App.Tests.Social;

/// <summary>
/// The answers a returning device has stored: the local services' agreements accepted and the age and
/// gender survey done, so a start goes straight on to the login.
/// </summary>
public static class StartUpAnswers
{
    public static readonly string[] AgreementIds = ["Terms1", "Marketing1"];

    public static void Seed(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (string id in AgreementIds)
        {
            if (!store.HasKey(UserAgreements.AcceptedKeyPrefix + id))
            {
                store.SetInt(UserAgreements.AcceptedKeyPrefix + id, 1);
            }
        }

        if (!store.HasKey(UserInfoSurvey.StoreKey))
        {
            store.SetString(UserInfoSurvey.StoreKey, "{\"BirthYear\":1990,\"BirthMonth\":5,\"BirthDay\":3,\"PreciseDate\":false,\"UserGender\":1}");
        }

        store.Save();
    }
}
