/*
 * Pins the text that SaveDocument.Write produces, character for character, and what
 * SaveDocument.TryRead accepts, ignores or refuses. Writing is compared with whole literal
 * documents, so member order, spacing and number format are part of the contract. Reading is
 * tested on hand-made text and on the writer's own output. The class needs no game loop or
 * preference store; it listens to the log for the length of a test, because records left out by
 * the writer show up there.
 */
using System.Numerics;
using Ragwork.Engine;
using Ragwork.Meta;

namespace Ragwork.Game.Tests.Meta;

/// <summary>The stored form of a level save, written and read against documents written out by hand.</summary>
public sealed class SaveDocumentTests : IDisposable
{
    /// <summary>
    /// The stored zero vector has no normalized member, since normalizing it gives no new vector.
    /// Being a constant, it can be joined into the other constant documents below.
    /// </summary>
    private const string Zero = """{"x":0,"y":0,"z":0,"magnitude":0,"sqrMagnitude":0}""";

    private readonly List<string> _lines = [];

    /// <summary>
    /// Log's event is static and outlives the test object, so Dispose must take the same handler
    /// off again; otherwise later tests would still add lines to this list.
    /// </summary>
    public SaveDocumentTests() => Log.MessageLogged += Record;

    public void Dispose() => Log.MessageLogged -= Record;

    private void Record(LogEntry entry) => _lines.Add(entry.Message);

    /// <summary>
    /// Everything but the player position is fixed at its default, so a failing row points at the
    /// form of that one vector.
    /// </summary>
    private static string Document(string playerPosition) =>
        """{"objects":[],"playerPosition":""" + playerPosition + ""","playerRotation":""" + Zero + ""","completedQuests":0}""";

    // each row: a vector, and the form it is stored in
    [Theory]
    [InlineData(0f, 2f, 0f, """{"x":0,"y":2,"z":0,"normalized":{"x":0,"y":1,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":2,"sqrMagnitude":4}""")]
    [InlineData(0f, 0f, 0f, Zero)]
    [InlineData(1f, 0f, 0f, """{"x":1,"y":0,"z":0,"magnitude":1,"sqrMagnitude":1}""")]
    [InlineData(3f, 4f, 0f, """{"x":3,"y":4,"z":0,"normalized":{"x":0.6,"y":0.8,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":5,"sqrMagnitude":25}""")]
    [InlineData(0.6f, 0.8f, 0f, """{"x":0.6,"y":0.8,"z":0,"magnitude":1,"sqrMagnitude":1}""")]
    [InlineData(0.1f, 0f, 0f, """{"x":0.1,"y":0,"z":0,"normalized":{"x":1,"y":0,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":0.1,"sqrMagnitude":0.010000001}""")]
    [InlineData(1f, 1f, 1f, """{"x":1,"y":1,"z":1,"normalized":{"x":0.57735026,"y":0.57735026,"z":0.57735026,"magnitude":1,"sqrMagnitude":0.99999994},"magnitude":1.7320508,"sqrMagnitude":3}""")]
    [InlineData(0f, 90f, 0f, """{"x":0,"y":90,"z":0,"normalized":{"x":0,"y":1,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":90,"sqrMagnitude":8100}""")]
    [InlineData(-0f, -2f, 0f, """{"x":0,"y":-2,"z":0,"normalized":{"x":0,"y":-1,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":2,"sqrMagnitude":4}""")]
    [InlineData(1e19f, 0f, 0f, """{"x":1E+19,"y":0,"z":0,"normalized":{"x":1,"y":0,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":1E+19,"sqrMagnitude":1E+38}""")]
    [InlineData(float.MaxValue, 0f, 0f, """{"x":3.4028235E+38,"y":0,"z":0,"normalized":{"x":1,"y":0,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":3.4028235E+38,"sqrMagnitude":1.1579207543382391E+77}""")]
    [InlineData(1E-45f, 0f, 0f, """{"x":1E-45,"y":0,"z":0,"normalized":{"x":1,"y":0,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":1E-45,"sqrMagnitude":0}""")]

    // not quite of unit length, yet its own unit vector
    [InlineData(-0.9595342f, -0.28159213f, 0f, """{"x":-0.9595342,"y":-0.28159213,"z":0,"magnitude":1,"sqrMagnitude":1.0000001}""")]

    // the unit vector's own unit vector differs from it in the last bits, and that one's is the first again
    [InlineData(-1.9042642f, 1.4041114f, 1.4911152f, """{"x":-1.9042642,"y":1.4041114,"z":1.4911152,"normalized":{"x":-0.6809123,"y":0.50207144,"z":0.5331816,"normalized":{"x":-0.6809124,"y":0.5020715,"z":0.53318167,"magnitude":1.0000001,"sqrMagnitude":1.0000001},"magnitude":0.99999994,"sqrMagnitude":0.99999994},"magnitude":2.7966366,"sqrMagnitude":7.8211756}""")]

    // three links before a unit vector is its own
    [InlineData(-2.7497215f, -3.7908068f, 0.29627627f, """{"x":-2.7497215,"y":-3.7908068,"z":0.29627627,"normalized":{"x":-0.58599013,"y":-0.80785465,"z":0.06313911,"normalized":{"x":-0.5859901,"y":-0.80785453,"z":0.0631391,"normalized":{"x":-0.58599013,"y":-0.8078546,"z":0.06313911,"magnitude":1,"sqrMagnitude":1},"magnitude":0.99999994,"sqrMagnitude":0.9999999},"magnitude":1.0000001,"sqrMagnitude":1.0000001},"magnitude":4.6924367,"sqrMagnitude":22.018965}""")]
    public void A_vector_is_stored_with_its_derived_members_and_a_unit_vector_only_where_it_is_new(float x, float y, float z, string expected)
    {
        // Take (3, 4, 0): the squares sum to 25, the magnitude is 5, and the unit vector (0.6,
        // 0.8, 0) is nested as normalized. That one normalizes to itself, so it has no normalized
        // of its own. The nesting ends when the next unit vector is one already met, not when the
        // length is exactly 1; without that rule the row whose unit vectors alternate between two
        // values would never end.
        var file = new SaveFile { playerPosition = new Vector3(x, y, z) };

        // The number forms matter at the edges. Minus zero is stored as 0, and 0.1 squared as
        // 0.010000001, which is float rounding. The square of the largest float does not fit a
        // float, yet the document holds the finite 1.1579207543382391E+77, as JSON has no
        // infinity. The square of 1E-45 is stored as 0 while its magnitude stays 1E-45.
        Assert.Equal(Document(expected), SaveDocument.Write(file));
    }

    [Fact]
    public void A_document_holds_its_records_in_order_with_their_members_in_order_and_no_names_set()
    {
        var file = new SaveFile { playerPosition = new Vector3(0, 2, 0), playerRotation = new Vector3(0, 90, 0), completedQuests = 3 };
        // Each member of this record is given a value, and the quotes in the name check that
        // strings are escaped.
        file.objects.Add(new SaveObject
        {
            indificator = "Crate \"A\"",
            position = Vector3.UnitX,
            scale = Vector3.One,
            rotation = Vector3.Zero,
            isOn = true,
            isActive = true,
            isKinematic = false,
            velocity = new Vector3(0, 0, -0.5f),
            angularVelocity = Vector3.Zero,
            isMined = true,
        });
        // Only the name and the scale are set, which shows that false flags and zero vectors are
        // written out and not dropped as defaults.
        file.objects.Add(new SaveObject { indificator = "Lid", scale = Vector3.UnitX });

        // The velocity (0, 0, -0.5) shows the sign staying in the unit vector, z = -1, while the
        // magnitude 0.5 and its square 0.25 are positive.
        const string crate = """{"indificator":"Crate \"A\"","position":{"x":1,"y":0,"z":0,"magnitude":1,"sqrMagnitude":1},"scale":{"x":1,"y":1,"z":1,"normalized":{"x":0.57735026,"y":0.57735026,"z":0.57735026,"magnitude":1,"sqrMagnitude":0.99999994},"magnitude":1.7320508,"sqrMagnitude":3},"rotation":""" + Zero + ""","isOn":true,"isActive":true,"isKinematic":false,"velocity":{"x":0,"y":0,"z":-0.5,"normalized":{"x":0,"y":0,"z":-1,"magnitude":1,"sqrMagnitude":1},"magnitude":0.5,"sqrMagnitude":0.25},"angularVelocity":""" + Zero + ""","isMined":true}""";
        const string lid = """{"indificator":"Lid","position":""" + Zero + ""","scale":{"x":1,"y":0,"z":0,"magnitude":1,"sqrMagnitude":1},"rotation":""" + Zero + ""","isOn":false,"isActive":false,"isKinematic":false,"velocity":""" + Zero + ""","angularVelocity":""" + Zero + ""","isMined":false}""";
        const string expected = """{"objects":[""" + crate + "," + lid + """],"playerPosition":{"x":0,"y":2,"z":0,"normalized":{"x":0,"y":1,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":2,"sqrMagnitude":4},"playerRotation":{"x":0,"y":90,"z":0,"normalized":{"x":0,"y":1,"z":0,"magnitude":1,"sqrMagnitude":1},"magnitude":90,"sqrMagnitude":8100},"completedQuests":3}""";

        Assert.Equal(expected, SaveDocument.Write(file));
    }

    [Fact]
    public void A_record_with_a_value_that_is_not_finite_is_left_out_with_a_log_line_and_a_player_not_finite_saves_nothing()
    {
        var file = new SaveFile();
        // One NaN component is enough to drop the whole record.
        file.objects.Add(new SaveObject { indificator = "Spinning", angularVelocity = new Vector3(float.NaN, 0, 0) });
        // The good record stands between two bad ones, so the writer has to carry on after leaving
        // one out.
        file.objects.Add(new SaveObject { indificator = "Crate" });
        file.objects.Add(new SaveObject { indificator = "Flung", velocity = new Vector3(0, float.PositiveInfinity, 0) });

        var text = SaveDocument.Write(file)!;

        Assert.True(SaveDocument.TryRead(text, out var read, out _));
        Assert.Equal(["Crate"], read.objects.Select(o => o.indificator));
        // One line for each dropped record, Spinning and Flung.
        Assert.Equal(2, _lines.Count(l => l.Contains("not finite", StringComparison.Ordinal)));

        // A record can be left out, but a document without a usable player position is of no use,
        // so Write returns null for the whole file.
        file.playerPosition = new Vector3(0, float.NegativeInfinity, 0);
        Assert.Null(SaveDocument.Write(file));
        // Both bad records are still in the file, yet the count rises only from 2 to 3: the
        // refusal over the player logs one line and the records are not reported again.
        Assert.Equal(3, _lines.Count(l => l.Contains("not finite", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("""{"x":1,"y":2,"z":3}""")]
    [InlineData("""{"z":3,"y":2,"x":1}""")]
    [InlineData("""{"x":1.0,"y":2e0,"z":0.3E1,"normalized":{"x":9,"y":9,"z":9},"magnitude":7,"sqrMagnitude":-1}""")]
    [InlineData("""{"x":1,"y":2,"z":3,"normalized":"anything","w":[true,null],"magnitude":null}""")]
    [InlineData("""{"x":10E-1,"y":200e-2,"z":3}""")]
    public void A_vector_is_read_from_x_y_and_z_in_any_order_and_any_number_form_and_the_rest_is_passed_over(string vector)
    {
        // Only x, y and z count. The derived members may be wrong (magnitude 7), of another type
        // or missing without harm, as they are not used to rebuild the vector. Exponents are
        // ordinary JSON numbers: 0.3E1 is 3 and 200e-2 is 2. The problem text is passed as the
        // assertion's message, so a failing row prints the reader's reason.
        Assert.True(SaveDocument.TryRead("""{"playerPosition":""" + vector + "}", out var read, out var problem), problem);

        Assert.Equal(new Vector3(1, 2, 3), read.playerPosition);
    }

    [Fact]
    public void Members_that_are_absent_keep_their_defaults()
    {
        // Absence is tried at each level: a vector with only y, a record with no members, an empty
        // rotation and no playerPosition. The objects inside extra is a number, which would be
        // refused at the top level, so it also shows that unknown members are not looked into.
        Assert.True(SaveDocument.TryRead("""{"objects":[{"indificator":"Crate","position":{"y":4}},{}],"playerRotation":{},"extra":{"objects":1}}""", out var read, out var problem), problem);

        Assert.Equal(2, read.objects.Count);
        var crate = read.objects[0];
        // A missing scale reads as zero, not as one, so a record without it does not get a natural
        // size.
        Assert.Equal(("Crate", new Vector3(0, 4, 0), Vector3.Zero, Vector3.Zero), (crate.indificator, crate.position, crate.scale, crate.velocity));
        Assert.Equal((false, false, false, false), (crate.isOn, crate.isActive, crate.isKinematic, crate.isMined));
        // The name of an empty record is an empty string, not null.
        Assert.Equal(string.Empty, read.objects[1].indificator);
        Assert.Equal((Vector3.Zero, Vector3.Zero, 0), (read.playerPosition, read.playerRotation, read.completedQuests));
        // An empty object is a valid document; its record list is empty and not null.
        Assert.True(SaveDocument.TryRead("{}", out var empty, out _));
        Assert.Empty(empty.objects);
    }

    [Fact]
    public void A_written_document_reads_back_to_the_same_values()
    {
        // The values need the full precision of a float: if fewer digits were written, 123456.79
        // would come back as another number.
        var file = new SaveFile { playerPosition = new Vector3(-3.25f, 1e-7f, 123456.79f), playerRotation = new Vector3(12.5f, -170f, 0), completedQuests = 4 };
        // isActive is left unset among flags that are true, so a reader that mixed up the flags or
        // set them all would be caught. The angular velocity goes to the limits of a float: its
        // length, about 4.8E+38, is above the largest float although each component is finite, and
        // the record must still be kept.
        var record = new SaveObject
        {
            indificator = "Ore «1»",
            position = new Vector3(0.1f, 0.2f, 0.3f),
            scale = new Vector3(2, 2, 2),
            rotation = new Vector3(359.99997f, 45f, 1e-30f),
            isOn = true,
            isKinematic = true,
            velocity = new Vector3(-1, 2, -3),
            angularVelocity = new Vector3(float.MaxValue, -float.MaxValue, float.Epsilon),
            isMined = true,
        };
        file.objects.Add(record);

        Assert.True(SaveDocument.TryRead(SaveDocument.Write(file), out var read, out var problem), problem);

        // Fails if the writer dropped the record, which it does only for values that are not
        // finite.
        var r = Assert.Single(read.objects);
        // The comparisons from here on are exact, with no tolerance, so one changed bit in a
        // component's value is a failure.
        Assert.Equal((file.playerPosition, file.playerRotation, 4), (read.playerPosition, read.playerRotation, read.completedQuests));
        Assert.Equal((record.indificator, record.position, record.scale, record.rotation), (r.indificator, r.position, r.scale, r.rotation));
        Assert.Equal((record.velocity, record.angularVelocity), (r.velocity, r.angularVelocity));
        Assert.Equal((true, false, true, true), (r.isOn, r.isActive, r.isKinematic, r.isMined));
    }

    // each row: a document that cannot be taken, and what the reader says of it
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"objects\":[", "not JSON")]
    [InlineData("{} {}", "not JSON")]
    [InlineData("{\"completedQuests\":1,}", "not JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"objects\":{}}", "objects is not an array")]
    [InlineData("{\"objects\":[1]}", "objects[0] is not an object")]
    [InlineData("{\"objects\":[{},null]}", "objects[1] is not an object")]
    [InlineData("{\"objects\":[{\"indificator\":5}]}", "objects[0].indificator is not a string")]
    [InlineData("{\"objects\":[{\"isOn\":1}]}", "objects[0].isOn is not true or false")]
    [InlineData("{\"objects\":[{\"position\":[1,2,3]}]}", "objects[0].position is not a vector")]
    [InlineData("{\"objects\":[{\"velocity\":{\"x\":\"1\"}}]}", "objects[0].velocity.x is not a finite number")]
    [InlineData("{\"playerPosition\":null}", "playerPosition is not a vector")]
    [InlineData("{\"playerPosition\":{\"x\":1e39}}", "playerPosition.x is not a finite number")]
    [InlineData("{\"playerRotation\":{\"y\":-1e400}}", "playerRotation.y is not a finite number")]
    [InlineData("{\"playerRotation\":{\"z\":\"NaN\"}}", "playerRotation.z is not a finite number")]
    [InlineData("{\"completedQuests\":1.5}", "completedQuests is not a whole number")]
    [InlineData("{\"completedQuests\":\"2\"}", "completedQuests is not a whole number")]
    [InlineData("{\"completedQuests\":3e10}", "completedQuests is not a whole number")]
    public void A_document_that_is_not_JSON_or_holds_a_wrong_type_or_a_number_not_finite_is_refused(string text, string problem)
    {
        // Limits follow the type of the field. 1e39 is a valid JSON number but above the largest
        // float, about 3.4E+38, so it counts as not finite; 3e10 is whole but above the largest
        // int, 2147483647. A trailing comma or a second document after the first makes the text
        // not JSON. A member that is present with null is refused, unlike one that is absent.
        Assert.False(SaveDocument.TryRead(text, out var read, out var said));

        // The problem names the place by its path, with records counted from 0, so objects[1] is
        // the second one.
        Assert.Contains(problem, said, StringComparison.Ordinal);
        // A refused document hands over no part of itself: with [{},null] the first record is
        // good, yet the result holds none. The result is an empty file and not null, so it can be
        // inspected after a failure.
        Assert.Empty(read.objects);
    }
}
