using System.Text;
using System.Text.Json;
using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>
/// The quiz's seat picker: each player gets the free seats ("SeatSeats", ASCII JSON of seat records) when
/// it announces itself, picks one ("SeatInput" = "R{row}S{seat}") and gets "Accepted", "Taken" (with the
/// free seats again) or "Rejected" for a seat that is not in the auditorium. A player holds one seat; a
/// new pick gives the old one back, and leaving the room frees it.
/// </summary>
public sealed partial class QuizHost
{
    public const string SeatSeatsKey = "SeatSeats";
    public const string SeatInputKey = "SeatInput";
    public const string SeatInputResponseKey = "SeatInputResponse";

    // Longer than any seat of a valid seating ("R" + 8 + "S" + 2): anything above is not looked up.
    private const int MaxSeatInputLength = 32;

    // Holder of the seats the cinema keeps back.
    private const int CinemaHolder = 0;

    private readonly Dictionary<string, int> _seatHolders = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _seatOf = new();

    /// <summary>The seat ("R7S12") each player (user id) holds.</summary>
    public IReadOnlyDictionary<int, string> Seats => _seatOf;

    /// <summary>The seats of the seating nobody holds, as the JSON list the phones read.</summary>
    public string FreeSeatsJson()
    {
        var free = new List<object>();
        foreach ((string row, string seat) in Quiz.Seating?.All() ?? [])
        {
            if (!_seatHolders.ContainsKey(SeatCode(row, seat)))
            {
                free.Add(new { Row = row, Column = seat, SeatNumber = seat });
            }
        }

        return JsonSerializer.Serialize(free);
    }

    private void ReserveCinemaSeats()
    {
        foreach (string seat in Quiz.Seating?.Reserved ?? [])
        {
            _seatHolders[seat] = CinemaHolder;
        }
    }

    private static string SeatCode(string row, string seat) => "R" + row + "S" + seat;

    private void OfferSeats(GameUser phone)
    {
        if (Quiz.Seating != null && phone.IsPlayer && !_seatOf.ContainsKey(phone.Id))
        {
            SendFreeSeats(phone);
        }
    }

    private void SendFreeSeats(GameUser phone) =>
        Host.SendObject(new DataObject().PutByteArray(SeatSeatsKey, Encoding.ASCII.GetBytes(FreeSeatsJson())), [phone]);

    private void OnSeatInput(GameUser sender, DataObject m)
    {
        if (Quiz.Seating is not { } seating || !sender.IsPlayer)
        {
            return;
        }

        string? input = m.GetDataType(SeatInputKey) == DataType.UtfString ? m.GetUtfString(SeatInputKey) : null;
        bool known = input is { Length: > 0 and <= MaxSeatInputLength } && seating.All().Any(s => SeatCode(s.Row, s.Seat) == input);
        if (!known)
        {
            Answer(sender, "Rejected");
            return;
        }

        if (_seatHolders.TryGetValue(input!, out int holder) && holder != sender.Id)
        {
            Answer(sender, "Taken");
            SendFreeSeats(sender);
            return;
        }

        ReleaseSeat(sender.Id);
        _seatHolders[input!] = sender.Id;
        _seatOf[sender.Id] = input!;
        Answer(sender, "Accepted");
    }

    private void Answer(GameUser phone, string response) =>
        Host.SendObject(new DataObject().PutUtfString(SeatInputResponseKey, response), [phone]);

    private void ReleaseSeat(int userId)
    {
        if (_seatOf.Remove(userId, out string? seat))
        {
            _seatHolders.Remove(seat);
        }
    }

    private void OnPhoneLeft(HostPhone phone) => ReleaseSeat(phone.User.Id);
}
