using System.Text.Json;
using Quenvale.Game.Content;

namespace Quenvale.Game.Engagement.Notifications;

/// <summary>
/// The reminder list, content data (content/engagement/reminders.json):
/// <c>{"reminders":[{"title":…,"text":…,"delayHours":…}, …]}</c>. A wrong file fails with a
/// <see cref="DataFileException"/> naming the file and the field.
/// </summary>
public static class ReminderList
{
    /// <summary>The file's path under the content folder.</summary>
    public static readonly string RelativePath = Path.Combine("engagement", "reminders.json");

    /// <summary>Reads the list from <paramref name="contentDirectory"/>.</summary>
    public static IReadOnlyList<PushNotification> Load(string contentDirectory) =>
        Read(DataFile.Load(Path.Combine(contentDirectory, RelativePath)));

    /// <summary>Reads the list from a parsed file.</summary>
    public static IReadOnlyList<PushNotification> Read(DataFile file)
    {
        file.NoUnknown(file.Root, "", "reminders");
        var list = file.Required(file.Root, "reminders", "");
        if (list.ValueKind != JsonValueKind.Array) throw file.Fail("reminders", "must be a list");
        var reminders = new List<PushNotification>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = $"reminders[{i++}]";
            file.NoUnknown(item, at, "title", "text", "delayHours");
            var hours = file.AsNumber(file.Required(item, "delayHours", at), at + ".delayHours");
            if (hours < 0f) throw file.Fail(at + ".delayHours", "must be 0 or more hours");
            reminders.Add(new PushNotification { _title = file.Text(item, "title", at), _messageText = file.Text(item, "text", at), _delayTime = hours });
        }
        return reminders;
    }
}
