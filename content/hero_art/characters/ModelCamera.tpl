{
  "Name": "ModelCamera",
  "Active": true,
  "Layer": "Default",
  "Tag": "",
  "Components": [],
  "Children": [
    {
      "Name": "camera",
      "Active": true,
      "Layer": "Default",
      "Tag": "",
      "Position": [
        2.28,
        1.25,
        4.89
      ],
      "Euler": [
        3,
        205,
        0
      ],
      "Components": [
        {
          "Type": "Camera",
          "Props": {
            "FieldOfView": 29,
            "NearClipPlane": 3.5,
            "FarClipPlane": 7.5,
            "ClearFlags": "SolidColor",
            "BackgroundColor": "#00000000"
          }
        }
      ],
      "Children": []
    }
  ],
  "Euler": [
    0,
    -140,
    0
  ]
}
