<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="test_tiles" tilewidth="16" tileheight="16" tilecount="4" columns="4">
 <image source="test_tiles.png" width="64" height="16"/>
 <tile id="3">
  <properties>
   <property name="solid" type="bool" value="false"/>
  </properties>
 </tile>
</tileset>
