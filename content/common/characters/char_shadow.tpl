{
  "Name": "char_shadow",
  "Active": true,
  "Layer": "Default",
  "Tag": "",
  "Components": [{ "Type": "BlobShadow", "Props": {} }],
  "Children": []
}
