using System.Text;
using System.Text.Json;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Row and seat picker: the host sends the free seats as a JSON list ("SeatSeats"), the player picks a
/// row and a seat from two dropdown lists and presses send ("SeatInput" = "R" + row + "S" + seat), and
/// the host answers "Accepted", "Rejected" or "Taken" ("SeatInputResponse"). Lifecycle: networked scene
/// component; its controls are non-interactive from InitReplication until a seat list arrives.
/// Main thread only.
/// </summary>
public class SeatComponent : ReplicatedComponent
{
    /// <summary>One element of the host's JSON seat list; the JSON keys are the field names.</summary>
    public sealed class Seat
    {
        public string Row { get; set; } = string.Empty;

        public string Column { get; set; } = string.Empty;

        public string SeatNumber { get; set; } = string.Empty;

        public Dictionary<string, JsonElement>? Metadata { get; set; }
    }

    /// <summary>Most seats taken from one list, so a faulty host cannot build endless dropdowns.</summary>
    public const int MaxSeats = 5000;

    public const string seatSeatsKey = "SeatSeats";
    public const string seatInputKey = "SeatInput";
    public const string seatInputResponseKey = "SeatInputResponse";
    public const string seatAcceptedValue = "Accepted";
    public const string seatRejectedValue = "Rejected";
    public const string seatTakenValue = "Taken";

    private static readonly JsonSerializerOptions JsonOptions = new() { MaxDepth = 16 };

    public Dropdown? RowDropdown;

    public Dropdown? SeatDropdown;

    public Button? SendButton;

    public EventList SeatAccepted = new();

    public EventList SeatRejected = new();

    public EventList SeatTaken = new();

    private bool rowListenerAdded;

    /// <summary>The seats of the last seat list.</summary>
    public List<Seat> SeatList { get; private set; } = new();

    public override void InitReplication()
    {
        base.InitReplication();
        if (SendButton != null)
        {
            SendButton.OnClick.RemoveListener(SendHostMessage);
            SendButton.OnClick.AddListener(SendHostMessage);
            SendButton.Interactable = false;
        }

        if (RowDropdown != null)
        {
            RowDropdown.Interactable = false;
        }

        if (SeatDropdown != null)
        {
            SeatDropdown.Interactable = false;
        }
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (!HostMessage.IsFromHost(sender))
        {
            return;
        }

        if (HostMessage.TryGetBytes(dataObj, seatSeatsKey, out byte[] bytes))
        {
            Setup(Encoding.ASCII.GetString(bytes));
        }

        if (HostMessage.TryGetString(dataObj, seatInputResponseKey, out string response))
        {
            switch (response)
            {
                case seatAcceptedValue:
                    Log("SeatAccepted:\n" + Util.GetEventPersistentListenersInfo(SeatAccepted));
                    SeatAccepted.Invoke();
                    break;
                case seatRejectedValue:
                    Log("SeatRejected:\n" + Util.GetEventPersistentListenersInfo(SeatRejected));
                    SeatRejected.Invoke();
                    break;
                case seatTakenValue:
                    Log("SeatTaken:\n" + Util.GetEventPersistentListenersInfo(SeatTaken));
                    SeatTaken.Invoke();
                    break;
                default:
                    LogError("Unknown SeatInputResponse from host: " + response);
                    break;
            }
        }
    }

    /// <summary>Fills the row list from a JSON list of seats and shows the seats of the first row.</summary>
    public void Setup(string seatDataJson)
    {
        List<Seat>? seats;
        try
        {
            seats = JsonSerializer.Deserialize<List<Seat>>(seatDataJson, JsonOptions);
        }
        catch (JsonException ex)
        {
            LogError("SeatComponent: unreadable seat list: " + ex.Message);
            return;
        }

        seats ??= new List<Seat>();
        seats.RemoveAll(s => s == null);
        if (seats.Count > MaxSeats)
        {
            seats.RemoveRange(MaxSeats, seats.Count - MaxSeats);
        }

        SeatList = seats;
        Object.SetActive(true);
        if (RowDropdown == null)
        {
            return;
        }

        var rows = new List<string>();
        foreach (Seat seat in SeatList)
        {
            string row = seat.Row ?? string.Empty;
            if (!rows.Contains(row))
            {
                rows.Add(row);
            }
        }

        RowDropdown.ClearOptions();
        RowDropdown.AddOptions(rows);
        RowDropdown.Interactable = true;
        if (!rowListenerAdded)
        {
            // One listener is enough however many seat lists arrive.
            rowListenerAdded = true;
            RowDropdown.OnValueChanged.AddListener(_ => UpdateSeatDropdown());
        }

        UpdateSeatDropdown();
    }

    /// <summary>Shows the seats of the selected row, in list order.</summary>
    public void UpdateSeatDropdown()
    {
        if (SeatDropdown == null)
        {
            return;
        }

        SeatDropdown.ClearOptions();
        string? row = SelectedText(RowDropdown);
        var seats = new List<string>();
        foreach (Seat seat in SeatList)
        {
            if (row != null && seat.Row == row && !string.IsNullOrEmpty(seat.SeatNumber))
            {
                seats.Add(seat.SeatNumber ?? string.Empty);
            }
        }

        SeatDropdown.AddOptions(seats);
        SeatDropdown.Interactable = true;
        if (SendButton != null)
        {
            SendButton.Interactable = true;
        }
    }

    /// <summary>Sends the picked seat as a variable (not a text command); bound to the send button.</summary>
    private void SendHostMessage()
    {
        string? row = SelectedText(RowDropdown);
        string? seat = SelectedText(SeatDropdown);
        if (row == null || seat == null)
        {
            // A row without seats (or no list yet) has nothing to send.
            return;
        }

        string text = "R" + row + "S" + seat;
        Log("SeatComponent sending input '" + text + "'");
        Send(seatInputKey, text);
        if (SendButton != null)
        {
            SendButton.Interactable = false;
        }
    }

    private static string? SelectedText(Dropdown? dropdown)
    {
        if (dropdown == null || dropdown.Options.Count == 0)
        {
            return null;
        }

        int index = Math.Clamp(dropdown.Value, 0, dropdown.Options.Count - 1);
        return dropdown.Options[index].Text;
    }
}
