/*
 * Turns the story's JSON text into a list of event sequences. Load fetches the text as a resource
 * and Read parses it in three passes: events, then clusters, then sequences. The order matters,
 * because each pass resolves names against the dictionaries filled before it. Each event is
 * created from its kind and filled by the shared serializer, whose converters turn strings into
 * resources and colours. A text that cannot be parsed gives an empty list, while a fault further
 * in costs an entry or leaves a null in its place.
 */
using System.Globalization;
using Engine;
using Engine.Cinema;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// Reads the story from its data file: every event is defined once by name ("Kind" names its class,
    /// the other keys its fields), and sequences and clusters refer to events by name, so an event shared
    /// by several of them is one object. Templates, timelines and video clips are named by resource path.
    /// Only event classes of the story can be named. A fault in the file is logged and its entry left out.
    /// </summary>
    public static class StoryLibrary
    {
        public const string StoryPath = "Story/Story";

        /// <summary>
        /// A key that matches no member of the event class throws, so a misspelt field name makes
        /// MakeEvent drop the event instead of leaving the field silently at its default. Replace
        /// makes a list in the data take the place of one the class already holds; otherwise its
        /// items would be appended.
        /// </summary>
        static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            MissingMemberHandling = MissingMemberHandling.Error,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            Culture = CultureInfo.InvariantCulture,
            Converters =
            {
                new StringEnumConverter(), new Vector2Converter(), new Vector3Converter(), new HexColorConverter(),
                new ResourceConverter<GameObject>(), new ResourceConverter<TimelineAsset>(), new ResourceConverter<VideoClip>(),
            },
        });

        /// <summary>
        /// A concrete event class in this assembly and namespace can be named in the data without
        /// being registered here. The key is the bare class name, matched with case, so renaming a
        /// class breaks the entries whose "Kind" uses it.
        /// </summary>
        static readonly Dictionary<string, Type> EventKinds = typeof(SequenceEvent).Assembly.GetTypes()
            .Where(t => typeof(SequenceEvent).IsAssignableFrom(t) && !t.IsAbstract && t.Namespace == typeof(SequenceEvent).Namespace)
            .ToDictionary(t => t.Name, StringComparer.Ordinal);

        /// <summary>The sequences of the story resource, in id order; none when it cannot be read.</summary>
        public static List<EventSequence> Load(string resourcePath = StoryPath)
        {
            var file = Resources.Load<TextAsset>(resourcePath);
            if (file == null)
            {
                Log.Error("No story at resource path: " + resourcePath);
                return new List<EventSequence>();
            }
            return Read(file.Text, resourcePath);
        }

        /// <summary>
        /// Works on text alone, with no resource lookup for the file itself; source only labels the
        /// log messages. A root that is not a JSON object fails in the parse and ends as an empty
        /// list too.
        /// </summary>
        public static List<EventSequence> Read(string json, string source = "story")
        {
            JObject root;
            try { root = JObject.Parse(json); }
            catch (JsonException e)
            {
                Log.Error($"The story in {source} cannot be read: {e.Message}");
                return new List<EventSequence>();
            }

            var events = new Dictionary<string, SequenceEvent>(StringComparer.Ordinal);
            foreach (var (name, definition) in Members(root, "Events"))
            {
                var made = MakeEvent(name, definition as JObject, source);
                // A failed event gets no key, so each later reference to it is logged again by
                // EventList.
                if (made != null) events[name] = made;
            }
            var clusters = new Dictionary<string, SequenceEventCluster>(StringComparer.Ordinal);
            foreach (var (name, list) in Members(root, "Clusters"))
                clusters[name] = new SequenceEventCluster { EventSequenceList = EventList(list, events, $"cluster \"{name}\"", source) };

            var sequences = new List<EventSequence>();
            foreach (var entry in root["Sequences"] as JArray ?? new JArray())
            {
                // The test is on the JSON type: 12 passes, while "12", 12.0 and a missing id are
                // logged and the sequence is skipped.
                if (entry is not JObject sequence || sequence["SequenceId"]?.Type != JTokenType.Integer)
                {
                    Log.Error($"A sequence of {source} has no whole-number SequenceId");
                    continue;
                }
                int id = sequence.Value<int>("SequenceId");
                sequences.Add(new EventSequence
                {
                    SequenceId = id,
                    PreEventCluster = Cluster(sequence, "PreEventCluster", clusters, id, source),
                    EventSequenceList = EventList(sequence["EventSequenceList"], events, "sequence " + id, source),
                    PostEventCluster = Cluster(sequence, "PostEventCluster", clusters, id, source),
                });
            }
            // The sort is stable, so sequences with equal ids stay in file order.
            return sequences.OrderBy(s => s.SequenceId).ToList();
        }

        /// <summary>
        /// A section that is missing or is not an object counts as empty, without a log entry.
        /// </summary>
        static IEnumerable<(string name, JToken value)> Members(JObject root, string key) =>
            (root[key] as JObject)?.Properties().Select(p => (p.Name, p.Value)) ?? Enumerable.Empty<(string, JToken)>();

        static SequenceEvent MakeEvent(string name, JObject definition, string source)
        {
            // A definition that is not a JSON object arrives as null and ends in the same error as
            // an unknown kind.
            string kind = definition?.Value<string>("Kind");
            if (kind == null || !EventKinds.TryGetValue(kind, out var type))
            {
                Log.Error($"Story event \"{name}\" in {source} names no event kind: {kind}");
                return null;
            }
            // "Kind" is no field of the event, and the serializer rejects unknown keys, so it has
            // to go before Populate. Removing it from a clone leaves the parsed tree as it was.
            var fields = (JObject)definition.DeepClone();
            fields.Remove("Kind");
            // Populate fills an existing object, so fields the data leaves out keep the defaults
            // of the class. This needs a parameterless constructor on each event class.
            var made = (SequenceEvent)Activator.CreateInstance(type);
            try
            {
                using var reader = fields.CreateReader();
                Serializer.Populate(reader, made);
            }
            catch (JsonException e)
            {
                Log.Error($"Story event \"{name}\" in {source} cannot be read: {e.Message}");
                return null;
            }
            // Set after Populate, so the key in "Events" wins over a "Name" written inside the
            // definition.
            made.Name = name;
            return made;
        }

        /// <summary>The named events; a name without an event stays as an empty entry, which the runner reports.</summary>
        static List<SequenceEvent> EventList(JToken names, Dictionary<string, SequenceEvent> events, string owner, string source)
        {
            var list = new List<SequenceEvent>();
            foreach (var token in names as JArray ?? new JArray())
            {
                string name = token.Type == JTokenType.String ? (string)token : null;
                if (name == null || !events.TryGetValue(name, out var found))
                {
                    Log.Error($"The {owner} of {source} names no event: {token}");
                    // The null holds the place: "A", a typo and "B" give three entries, with "B"
                    // still at position 2.
                    found = null;
                }
                list.Add(found);
            }
            return list;
        }

        static SequenceEventCluster Cluster(JObject sequence, string key, Dictionary<string, SequenceEventCluster> clusters, int id, string source)
        {
            string name = sequence.Value<string>(key);
            // A cluster is optional, so an absent or null key is no error, and RunList skips a
            // null cluster. A found cluster is the shared object: changing its list changes it for
            // the other sequences that name it.
            if (name == null) return null;
            if (clusters.TryGetValue(name, out var cluster)) return cluster;
            Log.Error($"Sequence {id} of {source} names no cluster: {name}");
            return null;
        }
    }

    /// <summary>A template, timeline or clip named by its resource path.</summary>
    sealed class ResourceConverter<T> : JsonConverter<T> where T : class
    {
        /// <summary>
        /// Two faults end differently. A value that is not a string throws, and MakeEvent drops the
        /// whole event; a path with no resource is only logged, and the event stays with a null
        /// field.
        /// </summary>
        public override T ReadJson(JsonReader reader, Type objectType, T existing, bool hasExisting, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType != JsonToken.String) throw new JsonSerializationException($"A {typeof(T).Name} is named by its resource path, at {reader.Path}");
            var path = (string)reader.Value;
            var found = Resources.Load<T>(path);
            if (found == null) Log.Error($"No {typeof(T).Name} at resource path: {path}");
            return found;
        }

        public override void WriteJson(JsonWriter writer, T value, JsonSerializer serializer) =>
            throw new NotSupportedException("The story is read, never written");
    }

    /// <summary>A colour as "#RRGGBB" or "#RRGGBBAA".</summary>
    sealed class HexColorConverter : JsonConverter<Color>
    {
        public override Color ReadJson(JsonReader reader, Type objectType, Color existing, bool hasExisting, JsonSerializer serializer)
        {
            var text = reader.Value as string;
            if (text == null || text.Length is not (7 or 9) || text[0] != '#'
                || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
                throw new JsonSerializationException($"A colour is written \"#RRGGBB\" or \"#RRGGBBAA\", at {reader.Path}");
            // Six digits get an opaque alpha appended, so both forms unpack alike: "#FF8000"
            // becomes 0xFF8000FF, which gives red 1, green 128/255, blue 0 and alpha 1.
            if (text.Length == 7) value = (value << 8) | 0xFF;
            return new Color((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        }

        public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) =>
            throw new NotSupportedException("The story is read, never written");
    }
}
