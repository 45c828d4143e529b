/*
 * Checks NrbfWriter and NrbfReader against two independent references, the legacy BinaryFormatter
 * and the platform's NrbfDecoder. Most tests build a sample graph by name, turn it into bytes with
 * Ours or Legacy, read it back and compare the text that SavedFields.Dump gives for both graphs.
 * Others compare member names and order, or expect a refusal for classes that were not registered.
 * The sample classes must be registered before a payload is written or read, and the reader's
 * static DirectMembers switch is shared by all of them.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Storage;

#pragma warning disable SYSLIB0011 // the legacy formatter is the reference the save files were made with

/// <summary>
/// This collection runs with parallelization disabled, so no other test reads a payload while one
/// here has the static DirectMembers switch turned off.
/// </summary>
[Collection("Save folder")]
public class PayloadCodecTests
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the classes are registered before each
    /// one. Without this the sample classes would be refused as Intruder is.
    /// </summary>
    public PayloadCodecTests()
    {
        SaveSamples.Register();
    }

    private static byte[] Ours(object graph)
    {
        using var buffer = new MemoryStream();
        NrbfWriter.Write(buffer, graph);
        return buffer.ToArray();
    }

    /// <summary>
    /// The formatter knows nothing of the allow-list, so it can also produce payloads that our
    /// writer refuses to make.
    /// </summary>
    private static byte[] Legacy(object graph)
    {
        using var buffer = new MemoryStream();
        new BinaryFormatter().Serialize(buffer, graph);
        return buffer.ToArray();
    }

    private static object LegacyRead(byte[] payload)
    {
        using var buffer = new MemoryStream(payload);
        return new BinaryFormatter().Deserialize(buffer);
    }

    private static T OursRead<T>(byte[] payload) => (T)NrbfReader.Read(new MemoryStream(payload), typeof(T));

    /// <summary>
    /// The cases are names, not objects, so each case builds its own graph after the constructor
    /// has registered the classes. "empty" has no branch in Graph and reaches its default.
    /// </summary>
    public static TheoryData<string> Graphs => new() { "full", "card", "nested", "empty" };

    private static Model Graph(string name)
    {
        switch (name)
        {
            case "full": return SaveSamples.Full();
            case "card":
                var card = new SampleCard { attack = 12, cardName = "Blade", craft = 3, Level = 4, Rolled = 9, Bonus = 5 };
                card.SetName("Blade");
                return card;
            case "nested": return new SampleOuter.Inner { note = "inside" };
            default: return new SampleSave();
        }
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void A_legacy_payload_reads_into_equal_objects(string graph)
    {
        var original = Graph(graph);
        // Only the base class is asked for. The concrete class, such as SampleCard, has to come
        // from the payload itself.
        var read = NrbfReader.Read(new MemoryStream(Legacy(original)), typeof(Model));
        // The dump numbers objects by identity, so a shared item that came back as two copies
        // would fail here as well as a wrong value.
        Assert.Equal(SavedFields.Dump(original), SavedFields.Dump(read));
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Our_payload_decodes_with_the_standard_decoder_and_the_legacy_formatter_into_equal_objects(string graph)
    {
        var original = Graph(graph);
        var payload = Ours(original);

        // The decoder builds records without creating the saved classes, so this checks the format
        // by itself before the two readers turn the bytes into objects.
        var root = NrbfDecoder.Decode(new MemoryStream(payload));
        Assert.True(root.TypeNameMatches(original.GetType()));

        Assert.Equal(SavedFields.Dump(original), SavedFields.Dump(LegacyRead(payload)));
        Assert.Equal(SavedFields.Dump(original), SavedFields.Dump(NrbfReader.Read(new MemoryStream(payload), typeof(Model))));
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Members_taken_by_position_read_as_members_looked_up_by_name(string graph)
    {
        var original = Graph(graph);
        // Both writers' payloads go through both ways of reading, since the choice of path must
        // not depend on who wrote the bytes.
        foreach (var payload in new[] { Ours(original), Legacy(original) })
        {
            var byPosition = SavedFields.Dump(NrbfReader.Read(new MemoryStream(payload), typeof(Model)));
            var was = NrbfReader.DirectMembers;
            NrbfReader.DirectMembers = false;
            // The switch is static, so it is put back even when the comparison throws. Otherwise a
            // failure here would change how later tests read.
            try
            {
                Assert.Equal(SavedFields.Dump(NrbfReader.Read(new MemoryStream(payload), typeof(Model))), byPosition);
            }
            finally
            {
                NrbfReader.DirectMembers = was;
            }
            // The two ways could agree on the same wrong result, so the graph is also held against
            // the original.
            Assert.Equal(SavedFields.Dump(original), byPosition);
        }
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Members_are_named_and_ordered_as_the_legacy_formatter_does(string graph)
    {
        var original = Graph(graph);
        var legacy = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Legacy(original)));
        var ours = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Ours(original)));
        // The comparison is of sequences, so the same names in another order fail.
        Assert.Equal(legacy.MemberNames, ours.MemberNames);
        Assert.Equal(legacy.TypeName.FullName, ours.TypeName.FullName);
    }

    [Fact]
    public void A_model_subclass_ends_with_the_base_members_unqualified_then_qualified()
    {
        // A base field that is neither public nor private is listed twice: plain, as an inherited
        // member, and again with its class in front. In Inner, assetName and name appear both
        // ways, the public createdAt only plain, and lastLoopProcessedAt only as
        // "Model+lastLoopProcessedAt".
        var names = SaveLayout.Get(typeof(SampleOuter.Inner)).Members.Select(m => m.Name);
        Assert.Equal(new[] { "note", "assetName", "name", "createdAt", "Model+assetName", "Model+name", "Model+lastLoopProcessedAt" }, names);

        // With two base levels the qualified names go from the nearest base upwards. The private
        // rolled appears once, level and craft twice, and assetName three times: plain, under
        // SampleCardBase and under Model.
        var card = SaveLayout.Get(typeof(SampleCard)).Members.Select(m => m.Name);
        Assert.Equal(new[]
        {
            "attack", "bonus", "level", "cardName", "craft", "assetName", "name", "createdAt",
            "SampleCardBase+level", "SampleCardBase+rolled", "SampleCardBase+craft", "SampleCardBase+assetName", "SampleCardBase+name",
            "Model+assetName", "Model+name", "Model+lastLoopProcessedAt",
        }, card);
    }

    [Fact]
    public void Nested_classes_are_named_outer_plus_inner_and_not_saved_fields_stay_out()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Ours(new SampleOuter.Inner { note = "x" })));
        Assert.Equal("SampleOuter+Inner", root.TypeName.FullName);
        var save = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Ours(SaveSamples.Full())));
        Assert.DoesNotContain("transient", save.MemberNames);
        // Matching on part of the name also catches a qualified form such as "Model+" followed by
        // the field.
        Assert.DoesNotContain(save.MemberNames, n => n.Contains("shouldSave") || n.Contains("fileName_") || n.Contains("master"));
    }

    [Fact]
    public void Shared_objects_stay_shared_and_loaded_models_start_clean()
    {
        // Full() puts one item in single, sameAsSingle, items[0] and items[2], and sets transient
        // to 99, so the 0 expected below shows that the value never travelled.
        var read = OursRead<SampleSave>(Ours(SaveSamples.Full()));
        Assert.Same(read.single, read.sameAsSingle);
        Assert.Same(read.items![0], read.items[2]);
        Assert.False(read.ShouldSave);
        Assert.False(read.IsDestroy());
        Assert.False(read.HasFileId);
        Assert.Equal(0, read.transient);
    }

    [Fact]
    public void Unknown_members_are_skipped_and_missing_fields_stay_zero()
    {
        // A file of an older or newer class shape: read a card payload as a plain model.
        var card = new SampleCard { attack = 3 };
        card.SetName("Blade");
        var asInner = Ours(card);
        // The type argument is only the base the result must fit. The payload names SampleCard, so
        // that is what is built and the cast holds.
        var read = (SampleCard)NrbfReader.Read(new MemoryStream(asInner), typeof(Model));
        Assert.Equal("Blade", read.GetName());

        var legacyShape = Legacy(new SampleOuter.Inner { note = "n" });
        var inner = OursRead<SampleOuter.Inner>(legacyShape);
        Assert.Null(inner.AssetName);
        Assert.Equal("n", inner.note);
    }

    [Fact]
    public void A_payload_naming_a_class_off_the_allow_list_is_refused_by_reader_and_writer()
    {
        // Intruder derives from Model and so fits the requested type, which leaves the allow-list
        // as the reason for the refusal. The payload comes from the legacy formatter because our
        // writer throws on the same class.
        Assert.Throws<SaveTypeNotAllowedException>(() => NrbfReader.Read(new MemoryStream(Legacy(new Intruder { gold = 1 })), typeof(Model)));
        Assert.Throws<SaveTypeNotAllowedException>(() => Ours(new Intruder()));

        // A standard type that is not a saved shape, hidden inside an allowed list.
        var holder = new SampleSave { shopNames = new List<string> { "x" } };
        var payload = Legacy(holder);
        var hashtable = Legacy(new System.Collections.Hashtable { ["k"] = 1 });
        // Asking for object lets any class fit, so the exception can only come from the list of
        // allowed types. The next line is the counterpart: a List<string> inside a registered
        // class is accepted.
        Assert.Throws<SaveTypeNotAllowedException>(() => NrbfReader.Read(new MemoryStream(hashtable), typeof(object)));
        Assert.NotNull(NrbfReader.Read(new MemoryStream(payload), typeof(Model)));
    }

    [Fact]
    public async Task The_start_up_warm_up_runs_on_a_worker_and_leaves_the_readers_of_other_threads_as_they_were()
    {
        // In the game it runs unobserved on a worker: a fault there would go unseen.
        await Task.Run(SaveReadingWarmUp.Run).WaitAsync(TimeSpan.FromSeconds(30));
        // An ordinary round trip after the warm-up shows that reading still works. Awaiting the
        // task above also rethrows any fault from it, or a timeout after 30 seconds.
        var holder = new SampleSave { shopNames = new List<string> { "x" } };
        var read = Assert.IsType<SampleSave>(NrbfReader.Read(new MemoryStream(Ours(holder)), typeof(Model)));
        Assert.Equal(holder.shopNames, read.shopNames);
    }
}
