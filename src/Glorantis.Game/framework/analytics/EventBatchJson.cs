/*
 * Keeps a queue of analytics events as ready-made UTF-8 JSON, so adding an event never serialises
 * the earlier ones again. Append puts one object at the end of a growing buffer, and ToJsonText
 * wraps the buffered bytes in brackets to give the array. Count and the buffer must move together,
 * because Count decides whether a separator is due; Clear therefore resets both.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Glorantis
{
    /// <summary>
    /// The events of the stored batch as JSON, kept as bytes between writes: appending one event writes
    /// one event, and the text for the preference store is made in one pass, so a write is linear in
    /// the queue however often it happens.
    /// </summary>
    internal sealed class EventBatchJson
    {
        private static readonly JsonEncodedText KUID = JsonEncodedText.Encode("UID");
        private static readonly JsonEncodedText KDBID = JsonEncodedText.Encode("DBID");
        private static readonly JsonEncodedText KgameName = JsonEncodedText.Encode("gameName");
        private static readonly JsonEncodedText KsessionID = JsonEncodedText.Encode("sessionID");
        private static readonly JsonEncodedText Kversion = JsonEncodedText.Encode("version");
        private static readonly JsonEncodedText KIDFA = JsonEncodedText.Encode("IDFA");
        private static readonly JsonEncodedText KdeviceModel = JsonEncodedText.Encode("deviceModel");
        private static readonly JsonEncodedText Kos = JsonEncodedText.Encode("os");
        private static readonly JsonEncodedText Kcountry = JsonEncodedText.Encode("country");
        private static readonly JsonEncodedText Klocation = JsonEncodedText.Encode("location");
        private static readonly JsonEncodedText KnumberInfo = JsonEncodedText.Encode("numberInfo");
        private static readonly JsonEncodedText KnumberInfo2 = JsonEncodedText.Encode("numberInfo2");
        private static readonly JsonEncodedText KeventDescription = JsonEncodedText.Encode("eventDescription");
        private static readonly JsonEncodedText KeventDescription2 = JsonEncodedText.Encode("eventDescription2");
        private static readonly JsonEncodedText KeventDescription3 = JsonEncodedText.Encode("eventDescription3");
        private static readonly JsonEncodedText KtimeStamp = JsonEncodedText.Encode("timeStamp");

        // The array's elements, comma separated, without the brackets.
        private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
        private readonly Utf8JsonWriter _writer;

        public EventBatchJson() => _writer = new Utf8JsonWriter(_buffer);

        public int Count { get; private set; }
        /// <summary>
        /// Covers the elements and their commas but not the two brackets that ToJsonText adds, so
        /// an empty batch gives 0.
        /// </summary>
        public int ByteCount => _buffer.WrittenCount;

        public void Clear()
        {
            // Only the written count goes back to zero; the allocated array stays for reuse. The
            // writer needs nothing here because Append resets it before each event.
            _buffer.ResetWrittenCount();
            Count = 0;
        }

        public void Append(EventData e)
        {
            if (Count > 0)
            {
                // The comma bypasses the writer, which treats each event as a separate document
                // and so would not put one between them.
                _buffer.GetSpan(1)[0] = (byte)',';
                _buffer.Advance(1);
            }
            // A finished root object must be followed by a reset, since the writer throws on a
            // second root value. Bytes already in the buffer are left alone.
            _writer.Reset(_buffer);
            Write(_writer, e);
            // Until the flush, the object's last bytes may not be committed to the buffer, and
            // ByteCount and ToJsonText would miss them.
            _writer.Flush();
            Count++;
        }

        public void AppendAll(List<EventData> events)
        {
            for (int i = 0; i < events.Count; i++) Append(events[i]);
        }

        /// <summary>The whole array as text.</summary>
        public string ToJsonText()
        {
            // string.Create needs the exact length beforehand, so the characters are counted first
            // and two added for the brackets: an empty batch gives 0 + 2, the text [].
            int chars = Encoding.UTF8.GetCharCount(_buffer.WrittenSpan);
            return string.Create(chars + 2, this, static (span, self) =>
            {
                span[0] = '[';
                Encoding.UTF8.GetChars(self._buffer.WrittenSpan, span[1..^1]);
                span[^1] = ']';
            });
        }

        public static void Write(Utf8JsonWriter w, EventData e)
        {
            w.WriteStartObject();
            // A null string is written as a JSON null, so every property is present in each
            // object.
            w.WriteString(KUID, e.UID);
            w.WriteString(KDBID, e.DBID);
            w.WriteString(KgameName, e.gameName);
            w.WriteString(KsessionID, e.sessionID);
            w.WriteString(Kversion, e.version);
            w.WriteString(KIDFA, e.IDFA);
            w.WriteString(KdeviceModel, e.deviceModel);
            w.WriteString(Kos, e.os);
            w.WriteString(Kcountry, e.country);
            w.WriteString(Klocation, e.location);
            // JSON has no NaN or infinity and WriteNumber throws on them, hence the pass through
            // AWS.Finite.
            w.WriteNumber(KnumberInfo, AWS.Finite(e.numberInfo));
            w.WriteNumber(KnumberInfo2, AWS.Finite(e.numberInfo2));
            w.WriteString(KeventDescription, e.eventDescription);
            w.WriteString(KeventDescription2, e.eventDescription2);
            w.WriteString(KeventDescription3, e.eventDescription3);
            w.WriteNumber(KtimeStamp, e.timeStamp);
            w.WriteEndObject();
        }
    }
}
