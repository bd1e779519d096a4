using ModCompanion.Desktop.Consent;

namespace ModCompanion.Desktop.Tests;

public class TcStringTests
{
    [Fact]
    public void A_core_segment_decodes_back_to_its_fields()
    {
        var at = DateTimeOffset.FromUnixTimeMilliseconds(1_766_400_000_000); // whole deciseconds
        var tc = new TcString
        {
            Created = at,
            LastUpdated = at.AddSeconds(30),
            CmpId = 1,
            CmpVersion = 3,
            ConsentScreen = 1,
            ConsentLanguage = "AR",
            VendorListVersion = 57,
            PurposesConsent = new HashSet<int> { 1, 2, 7, 11 },
            SpecialFeatureOptIns = new HashSet<int> { 2 },
            VendorConsents = new HashSet<int> { 1, 9, 300 },
            VendorLegitimateInterests = new HashSet<int>(),
        };
        var text = tc.Encode();
        Assert.StartsWith("C", text); // version 2 in the first six bits
        Assert.Matches("^[A-Za-z0-9_-]+$", text); // base64url, no padding
        var back = TcString.Decode(text);
        Assert.Equal((2, at, at.AddSeconds(30), 1, 3, 1, "AR", 57, 4), (back.Version, back.Created, back.LastUpdated, back.CmpId, back.CmpVersion, back.ConsentScreen, back.ConsentLanguage, back.VendorListVersion, back.PolicyVersion));
        Assert.True(back.IsServiceSpecific);
        Assert.Equal(new[] { 1, 2, 7, 11 }, back.PurposesConsent.Order());
        Assert.Equal(new[] { 2 }, back.SpecialFeatureOptIns);
        Assert.Equal(new[] { 1, 9, 300 }, back.VendorConsents.Order());
        Assert.Empty(back.VendorLegitimateInterests);
        Assert.Equal("AA", back.PublisherCountryCode);
    }
}
