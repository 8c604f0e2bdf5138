using System.Text.Json.Serialization;

namespace Game.Core;

/// <summary>
/// Hours, minutes and seconds that survive the save file under the keys "_hours", "_minutes",
/// "_seconds". The add operations change the record in place, carrying full minutes and hours
/// upwards but never borrowing for negative amounts; ordering compares total seconds while
/// equality compares the three fields, so 0:1:0 and 0:0:60 order as equal yet are not ==.
/// </summary>
public sealed class SerializableTimeSpan : IEquatable<SerializableTimeSpan>, IComparable<SerializableTimeSpan>
{
    [JsonInclude]
    private int _hours;

    [JsonInclude]
    private int _minutes;

    [JsonInclude]
    private int _seconds;

    public SerializableTimeSpan()
    {
    }

    public SerializableTimeSpan(int seconds)
    {
        AddSeconds(seconds);
    }

    public SerializableTimeSpan(int minutes, int seconds)
    {
        AddMinutes(minutes);
        AddSeconds(seconds);
    }

    public SerializableTimeSpan(int hours, int minutes, int seconds)
    {
        AddHours(hours);
        AddMinutes(minutes);
        AddSeconds(seconds);
    }

    [JsonIgnore]
    public int Hours => _hours;

    [JsonIgnore]
    public int Minutes => _minutes;

    [JsonIgnore]
    public int Seconds => _seconds;

    private long TotalSeconds => _seconds + 60L * _minutes + 3600L * _hours;

    public SerializableTimeSpan AddSeconds(int seconds)
    {
        _seconds += seconds;
        if (_seconds < 60)
            return this;
        _minutes += _seconds / 60;
        if (_minutes >= 60)
        {
            _hours += _minutes / 60;
            _minutes %= 60;
        }
        _seconds %= 60;
        return this;
    }

    public SerializableTimeSpan AddMinutes(int minutes)
    {
        _minutes += minutes;
        if (_minutes >= 60)
        {
            _hours += _minutes / 60;
            _minutes %= 60;
        }
        return this;
    }

    public SerializableTimeSpan AddHours(int hours)
    {
        _hours += hours;
        return this;
    }

    public TimeSpan ToTimeSpan() => new(_hours, _minutes, _seconds);

    public bool Equals(SerializableTimeSpan? other) =>
        other is not null && _hours == other._hours && _minutes == other._minutes && _seconds == other._seconds;

    public override bool Equals(object? obj) => obj is SerializableTimeSpan other && Equals(other);

    // the fields change in place, but equality is by value, so the hash must follow the fields too
    public override int GetHashCode() => HashCode.Combine(_hours, _minutes, _seconds);

    public int CompareTo(SerializableTimeSpan? other) => other is null ? 1 : TotalSeconds.CompareTo(other.TotalSeconds);

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}:{2}", _hours, _minutes, _seconds);

    public static bool operator ==(SerializableTimeSpan? a, SerializableTimeSpan? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(SerializableTimeSpan? a, SerializableTimeSpan? b) => !(a == b);

    public static bool operator <(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds < b.TotalSeconds;

    public static bool operator <=(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds <= b.TotalSeconds;

    public static bool operator >(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds > b.TotalSeconds;

    public static bool operator >=(SerializableTimeSpan a, SerializableTimeSpan b) => a.TotalSeconds >= b.TotalSeconds;
}
