#!/usr/bin/env python3
"""Wire struct schema and C# generator. Run: python3 wire_schema.py > WireStructs.g.cs"""

# Field: (id, name, type[, 'secret']). Types: i32 i64 bool string binary
# enum:Name struct:Name list:i64 list:Name map:i64:Name
AREAS = {
 'ujq.qrv.protocol': {
  'enums': {
   'MessageCategory': [('kClientToUserGateway',1),('kUserGatewayToClient',2),('kClientToLobby',3),('kLobbyToClient',4),
     ('kClientToRoom',5),('kRoomToClient',6),('kClientToWebGateway',7),('kWebGatewayToClient',8),('kClientToFriends',9),
     ('kFriendsToClient',10),('kUserGatewayToRoom',100),('kRoomToUserGateway',101),('kUserGatewayToLobby',102),
     ('kLobbyToUserGateway',103),('kToWebGateway',104),('kWebGatewayTo',105),('kToPresence',106),('kPresenceTo',107),
     ('kToRoomManager',108),('kRoomManagerTo',109),('kToUserGateway',110),('kUserGatewayTo',111),('kContentsToContents',112),
     ('kUserEvent',113),('kUserGatewayToFriends',114),('kFriendsToUserGateway',115),('kMk13',116)],
   'ForwardType': [('kMulticast',0),('kAnycast',1)],
   'RemoveUserReason': [('kInternal',0),('kSerializeFail',1),('kReconnectTimeout',2),('kFromUser',3),('kFromRoomContents',4),
     ('kByPurgeRoom',5),('kDuplicated',6)] + [('kUserDefined_%d' % i, 1000+i) for i in range(10)] + [('kUserDefinedMax',1009)],
   'UserLocationType': [('kLobby',1),('kRoom',2)],
  },
  'structs': [
   ('RoomInfo', [(1,'ssn','i32'),(2,'room_id','i64'),(3,'category_id','i32'),(4,'room_contents_data','binary')]),
   ('RoomListInfo', [(1,'room_id','i64'),(2,'room_list_data','binary')]),
   ('UserLocation', [(1,'type','enum:UserLocationType'),(2,'category_id','i32'),(3,'room_id','i64')]),
  ]},
 'ujq.qrv.protocol.error': {
  'enums': {'ErrorCode': [('kSuccess',1),('kInvalidVersion',2),('kUnknown',3),('kDuplicated',4),('kIncorrectServer',5),
     ('kInvalidState',6),('kInvalidParameter',7),('kQuilnWeb',8),('kRejectByContents',9),('kErrorAuthContents',10),
     ('kRejectBySystem',11),('kInternal',1000),('kNoExistUser',1001),('kErrorInvalidState',1002),('kErrorInvalidParam',1003),
     ('kParse',1004),('kSearchInvalidVersion',1005),('kAlreadyExist',1006),('kNotExist',1007),('kUnkownSsn',1008),
     ('kErrorExistInLobby',1009),('kErrorNotExistInLobby',1010),('kErrorExistInRoom',1011)]},
  'structs': [('Error', [(1,'error_code','enum:ErrorCode'),(2,'error_string','string')])]},
 'ujq.qrv.protocol.client_to_user_gateway': {
  'enums': {'MessageType': [('kReqVersion',1),('kReqLogin',2),('kReqLogout',3),('kForwardMessage',4),('kPong',5),
     ('kReqCreateAndJoinRoom',6),('kReqJoinRoom',7),('kReqRandomJoinRoom',8),('kReqLeaveRoom',9),('kPing',10),
     ('kNtfPause',11),('kNtfResume',12),('kReqRoomList',13),('kReqChangeLobby',14)],
     'RandomJoinRoomLatestRoomOpt': [('kNone',0),('kExclude',1),('kLowPriority',2),('kInclude',3)]},
  'structs': [
   ('ReqVersion', [(1,'request_key','i32'),(2,'ssn','i32'),(3,'qrv_protocol','i32'),(4,'qrv_client','i32'),(5,'contents_protocol','i32'),(6,'contents_client','i32')], {'qrv_protocol':'14'}),
   ('ReqLogin', [(1,'request_key','i32'),(2,'ssn','i32'),(3,'membership_type','i32'),(4,'member_info','binary','secret')]),
   ('ReqLogout', [(1,'request_key','i32')]),
   ('ForwardMessage', [(1,'server_type','i32'),(2,'enveloped_message','binary'),(3,'forward_type','enum:ujq.qrv.protocol.ForwardType')], {'forward_type':'ujq.qrv.protocol.ForwardType.kMulticast'}),
   ('Pong', [(1,'request_key','i32'),(2,'time_stamp','i64')]),
   ('ReqCreateAndJoinRoom', [(1,'request_key','i32'),(2,'category_id','i32'),(3,'room_option','binary'),(4,'user_info','binary'),(5,'opt_min_category_id','i32'),(6,'opt_min_user_count','i32')]),
   ('ReqJoinRoom', [(1,'request_key','i32'),(2,'room_id','i64'),(3,'user_info','binary')]),
   ('ReqRandomJoinRoom', [(1,'request_key','i32'),(2,'category_id','i32'),(3,'user_info','binary'),(4,'search_condition','string'),(5,'room_option','binary'),(6,'auto_create','bool'),(7,'opt_latest_room','enum:RandomJoinRoomLatestRoomOpt'),(8,'opt_min_category_id','i32'),(9,'opt_min_user_count','i32')]),
   ('ReqLeaveRoom', [(1,'request_key','i32')]),
   ('Ping', [(1,'request_key','i32'),(2,'time_stamp','i64')]),
   ('NtfPause', [(1,'pause_time_sec','i32')]),
   ('NtfResume', []),
   ('ReqRoomList', [(1,'request_key','i32'),(2,'search_condition','string')]),
   ('ReqChangeLobby', [(1,'request_key','i32'),(2,'category_id','i32')]),
  ]},
 'ujq.qrv.protocol.user_gateway_to_client': {
  'enums': {'MessageType': [('kAnsVersion',1),('kAnsLogin',2),('kAnsLogout',3),('kErrorForwardMessage',4),('kPing',5),
     ('kAnsCreateAndJoinRoom',6),('kAnsJoinRoom',7),('kAnsRandomJoinRoom',8),('kAnsLeaveRoom',9),('kNtfLeaveRoom',10),
     ('kNtfLogout',11),('kForwardMessage',12),('kNtfLoginComplete',13),('kNtfNotice',14),('kNtfClientNetLibConfig',15),
     ('kPong',16),('kAnsRoomList',17),('kAnsChangeLobby',18)]},
  'structs': [
   ('AnsVersion', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'ssn','i32'),(4,'qrv_protocol','i32'),(5,'qrv_server','i32'),(6,'contents_protocol','i32'),(7,'contents_server','i32')]),
   ('AnsLogin', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'gsn','i64'),(4,'ip','string'),(5,'port','i32'),(6,'contents_result','string')]),
   ('AnsLogout', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error')]),
   ('ErrorForwardMessage', [(1,'result','struct:ujq.qrv.protocol.error.Error'),(2,'server_type','i32'),(3,'enveloped_message','binary')]),
   ('Ping', [(1,'request_key','i32'),(2,'time_stamp','i64')]),
   ('AnsCreateAndJoinRoom', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'category_id','i32'),(4,'room_id','i64'),(5,'contents_error_code','i32')]),
   ('AnsJoinRoom', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'category_id','i32'),(4,'room_id','i64'),(5,'contents_error_code','i32')]),
   ('AnsRandomJoinRoom', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'category_id','i32'),(4,'room_id','i64'),(5,'contents_error_code','i32')]),
   ('AnsLeaveRoom', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error')]),
   ('NtfLeaveRoom', [(1,'reason','enum:ujq.qrv.protocol.RemoveUserReason')]),
   ('NtfLogout', [(1,'reason','enum:ujq.qrv.protocol.RemoveUserReason')]),
   ('ForwardMessage', [(1,'server_type','i32'),(2,'enveloped_message','binary')]),
   ('NtfLoginComplete', [(1,'is_attached','bool'),(2,'user_location','struct:ujq.qrv.protocol.UserLocation'),(3,'session_info','binary')]),
   ('NtfNotice', [(1,'notice_message','string')]),
   ('NtfClientNetLibConfig', [(1,'contents','string')]),
   ('Pong', [(1,'request_key','i32'),(2,'time_stamp','i64')]),
   ('AnsRoomList', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'room_list','list:ujq.qrv.protocol.RoomListInfo')]),
   ('AnsChangeLobby', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'user_count','i32')]),
  ]},
 'ujq.qrv.protocol.client_to_lobby': {
  'enums': {'MessageType': [('kReqCategoryList',1),('kReqSearchRoom',2),('kReqRoomInfoList',3),('kForwardToLobbyContents',4)]},
  'structs': [
   ('ReqCategoryList', [(1,'request_key','i32')]),
   ('ReqSearchRoom', [(1,'request_key','i32'),(2,'max_room_count','i32'),(3,'category_id','i32'),(4,'search_condition','string')]),
   ('ReqRoomInfoList', [(1,'request_key','i32'),(2,'room_ids','list:i64')]),
   ('ForwardToLobbyContents', [(1,'request_key','i32'),(2,'contents_message','binary')]),
  ]},
 'ujq.qrv.protocol.lobby_to_client': {
  'enums': {'MessageType': [('kAnsCategoryList',1),('kAnsSearchRoom',2),('kAnsRoomInfoList',3),('kForwardFromLobbyContents',4)]},
  'structs': [
   ('CategoryInfo', [(1,'category_id','i32'),(2,'title','string'),(3,'max_user_count','i32'),(4,'current_user_count','i32')]),
   ('AnsCategoryList', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'categories','list:CategoryInfo')]),
   ('AnsSearchRoom', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'room_infos','list:ujq.qrv.protocol.RoomInfo')]),
   ('AnsRoomInfoList', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'room_infos','list:ujq.qrv.protocol.RoomInfo')]),
   ('ForwardFromLobbyContents', [(1,'contents_message','binary')]),
  ]},
 'ujq.qrv.protocol.client_to_room': {
  'enums': {'MessageType': [('kForwardToRoomContents',1)]},
  'structs': [('ForwardToRoomContents', [(1,'contents_message','binary')])]},
 'ujq.qrv.protocol.room_to_client': {
  'enums': {'MessageType': [('kForwardFromRoomContents',1)]},
  'structs': [('ForwardFromRoomContents', [(1,'contents_message','binary')])]},
 'ujq.qrv.protocol.contents_to_contents': {
  'enums': {'MessageType': [('kForwardToObject',1),('kForwardToMessagingChannel',2)],
            'ObjectType': [('kInvalid',0),('kUser',1),('kRoom',2),('kDiy',3),('kMax',4)]},
  'structs': [
   ('ObjectId', [(1,'type','enum:ObjectType'),(2,'serial','i64')]),
   ('ForwardToObject', [(1,'ssn','i32'),(2,'source','struct:ObjectId'),(3,'destination','struct:ObjectId'),(4,'message','binary')]),
  ]},
 'ujq.qrv.protocol.client_to_web_gateway': {
  'enums': {'MessageType': [('kReqQuilnBusinessContents',1)]},
  'structs': [('ReqQuilnBusinessContents', [(1,'request_key','i32'),(2,'url','string'),(3,'business_contents_message','binary'),(4,'compress','bool')])]},
 'ujq.qrv.protocol.web_gateway_to_client': {
  'enums': {'MessageType': [('kAnsQuilnBusinessContents',1),('kNtfQuilnBusinessContents',2)]},
  'structs': [
   ('AnsQuilnBusinessContents', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error'),(3,'url','string'),(4,'business_contents_message','binary'),(5,'compressed','bool')]),
   ('NtfQuilnBusinessContents', [(1,'business_contents_message','binary')]),
  ]},
 'ujq.qrv.protocol.client_to_friends': {
  'enums': {'MessageType': [('kReqUserLocations',1),('kReqFriendLocations',2),('kReqUpdateFriends',3),('kReqAddFriends',4),('kReqRemoveFriends',5)]},
  'structs': [
   ('ReqUserLocations', [(1,'request_key','i32'),(2,'gsns','list:i64')]),
   ('ReqFriendLocations', [(1,'request_key','i32')]),
   ('ReqUpdateFriends', [(1,'request_key','i32'),(2,'gsns','list:i64')]),
   ('ReqAddFriends', [(1,'request_key','i32'),(2,'gsns','list:i64')]),
   ('ReqRemoveFriends', [(1,'request_key','i32'),(2,'gsns','list:i64')]),
  ]},
 'ujq.qrv.protocol.friends_to_client': {
  'enums': {'MessageType': [('kAnsUserLocations',1),('kAnsFriendLocations',2),('kAnsUpdateFriends',3),('kAnsAddFriends',4),('kAnsRemoveFriends',5)]},
  'structs': [
   ('AnsUserLocations', [(1,'request_key','i32'),(2,'locations','map:i64:ujq.qrv.protocol.UserLocation')]),
   ('AnsFriendLocations', [(1,'request_key','i32'),(2,'locations','map:i64:ujq.qrv.protocol.UserLocation')]),
   ('AnsUpdateFriends', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error')]),
   ('AnsAddFriends', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error')]),
   ('AnsRemoveFriends', [(1,'request_key','i32'),(2,'result','struct:ujq.qrv.protocol.error.Error')]),
  ]},
}

TT = {'i32':'I32','i64':'I64','bool':'Bool','string':'String','binary':'String'}

def q(name):
    return 'global::' + name if '.' in name else name

def cstype(t):
    if t == 'i32': return 'int'
    if t == 'i64': return 'long'
    if t == 'bool': return 'bool'
    if t == 'string': return 'string?'
    if t == 'binary': return 'byte[]?'
    k, _, rest = t.partition(':')
    if k == 'enum': return q(rest)
    if k == 'struct': return q(rest) + '?'
    if k == 'list': return 'List<%s>?' % ('long' if rest == 'i64' else q(rest))
    if k == 'map':
        kt, vt = rest.split(':')
        return 'Dictionary<long, %s>?' % q(vt)
    raise ValueError(t)

def ttype(t):
    if t in TT: return 'TType.' + TT[t]
    k = t.split(':')[0]
    return {'enum':'TType.I32','struct':'TType.Struct','list':'TType.List','map':'TType.Map'}[k]

def is_ref(t):
    return t in ('string','binary') or t.split(':')[0] in ('struct','list','map')

def prop(n): return n[0].upper() + n[1:]

def read_expr(t, out, ind):
    L = []
    if t == 'i32': L.append(f'{out} = await iprot.ReadI32Async(ct);')
    elif t == 'i64': L.append(f'{out} = await iprot.ReadI64Async(ct);')
    elif t == 'bool': L.append(f'{out} = await iprot.ReadBoolAsync(ct);')
    elif t == 'string': L.append(f'{out} = await iprot.ReadStringAsync(ct);')
    elif t == 'binary': L.append(f'{out} = await iprot.ReadBinaryAsync(ct);')
    else:
        k, _, rest = t.partition(':')
        if k == 'enum': L.append(f'{out} = ({q(rest)})await iprot.ReadI32Async(ct);')
        elif k == 'struct':
            L.append(f'var v = new {q(rest)}(); {out} = v; await v.ReadAsync(iprot, ct);')
        elif k == 'list':
            et = 'long' if rest == 'i64' else q(rest)
            L.append(f'var list = new List<{et}>(); {out} = list;')
            L.append('var lh = await iprot.ReadListBeginAsync(ct);')
            L.append('for (var i = 0; i < lh.Count; i++)')
            L.append('{')
            if rest == 'i64':
                L.append('    if (lh.ElementType == TType.I64) list.Add(await iprot.ReadI64Async(ct)); else await TProtocolUtil.SkipAsync(iprot, lh.ElementType, ct);')
            else:
                L.append(f'    if (lh.ElementType == TType.Struct) {{ var e = new {et}(); await e.ReadAsync(iprot, ct); list.Add(e); }} else await TProtocolUtil.SkipAsync(iprot, lh.ElementType, ct);')
            L.append('}')
            L.append('await iprot.ReadListEndAsync(ct);')
        elif k == 'map':
            vt = q(rest.split(':')[1])
            L.append(f'var map = new Dictionary<long, {vt}>(); {out} = map;')
            L.append('var mh = await iprot.ReadMapBeginAsync(ct);')
            L.append('for (var i = 0; i < mh.Count; i++)')
            L.append('{')
            L.append('    if (mh.KeyType != TType.I64 || mh.ValueType != TType.Struct) { await TProtocolUtil.SkipAsync(iprot, mh.KeyType, ct); await TProtocolUtil.SkipAsync(iprot, mh.ValueType, ct); continue; }')
            L.append(f'    var key = await iprot.ReadI64Async(ct); var val = new {vt}(); await val.ReadAsync(iprot, ct); map[key] = val;')
            L.append('}')
            L.append('await iprot.ReadMapEndAsync(ct);')
    return [ind + x for x in L]

def write_expr(t, v, ind):
    L = []
    if t == 'i32': L.append(f'await oprot.WriteI32Async({v}, ct);')
    elif t == 'i64': L.append(f'await oprot.WriteI64Async({v}, ct);')
    elif t == 'bool': L.append(f'await oprot.WriteBoolAsync({v}, ct);')
    elif t == 'string': L.append(f'await oprot.WriteStringAsync({v}, ct);')
    elif t == 'binary': L.append(f'await oprot.WriteBinaryAsync({v}, ct);')
    else:
        k, _, rest = t.partition(':')
        if k == 'enum': L.append(f'await oprot.WriteI32Async((int){v}, ct);')
        elif k == 'struct': L.append(f'await {v}.WriteAsync(oprot, ct);')
        elif k == 'list':
            if rest == 'i64':
                L.append(f'await oprot.WriteListBeginAsync(new TList(TType.I64, {v}.Count), ct);')
                L.append(f'foreach (var e in {v}) await oprot.WriteI64Async(e, ct);')
            else:
                L.append(f'await oprot.WriteListBeginAsync(new TList(TType.Struct, {v}.Count), ct);')
                L.append(f'foreach (var e in {v}) await e.WriteAsync(oprot, ct);')
            L.append('await oprot.WriteListEndAsync(ct);')
        elif k == 'map':
            L.append(f'await oprot.WriteMapBeginAsync(new TMap(TType.I64, TType.Struct, {v}.Count), ct);')
            L.append(f'foreach (var kv in {v}) {{ await oprot.WriteI64Async(kv.Key, ct); await kv.Value.WriteAsync(oprot, ct); }}')
            L.append('await oprot.WriteMapEndAsync(ct);')
    return [ind + x for x in L]

def tostr(t, f, secret):
    p = prop(f)
    if secret: return f'sb.Append(__isset.{f} && _{f} != null ? "<hidden>" : "<null>");'
    if t == 'binary': return f'sb.Append(_{f} == null ? "<null>" : "byte[" + _{f}.Length + "]");'
    k = t.split(':')[0]
    if k == 'struct': return f'sb.Append(_{f}?.ToString() ?? "<null>");'
    if k in ('list', 'map'): return f'sb.Append(_{f} == null ? "<null>" : "[" + _{f}.Count + "]");'
    return f'sb.Append(_{f});'

def gen():
    out = ['// <auto-generated> by wire_schema.py from the wire tables; edit the schema, not this file. </auto-generated>',
           '#nullable enable', 'using System.Text;', 'using Thrift.Protocol;', 'using Thrift.Protocol.Entities;', 'using Thrift.Protocol.Utilities;', '']
    for ns, area in AREAS.items():
        out.append(f'namespace {ns}')
        out.append('{')
        for en, vals in area.get('enums', {}).items():
            base = ' : short' if en == 'MessageCategory' else ''
            out.append(f'    public enum {en}{base}')
            out.append('    {')
            for n, v in vals: out.append(f'        {n} = {v},')
            out.append('    }')
            out.append('')
        for s in area['structs']:
            name, fields = s[0], s[1]
            defaults = s[2] if len(s) > 2 else {}
            out.append(f'    public partial class {name} : TBase')
            out.append('    {')
            for fl in fields:
                fid, f, t = fl[0], fl[1], fl[2]
                init = f' = {defaults[f]}' if f in defaults else ''
                out.append(f'        private {cstype(t)} _{f}{init};')
            out.append('        public Isset __isset;')
            out.append('')
            for fl in fields:
                fid, f, t = fl[0], fl[1], fl[2]
                out.append(f'        public {cstype(t)} {prop(f)} {{ get => _{f}; set {{ __isset.{f} = true; _{f} = value; }} }}')
            out.append('')
            out.append('        public struct Isset')
            out.append('        {')
            for fl in fields: out.append(f'            public bool {fl[1]};')
            out.append('        }')
            out.append('')
            out.append('        /// <summary>Decodes from a protocol reader; errors are the runtime\'s.</summary>')
            out.append('        public void Read(TProtocol iprot) => ReadAsync(iprot, CancellationToken.None).GetAwaiter().GetResult();')
            out.append('')
            out.append('        /// <summary>Encodes the fields whose flags are set.</summary>')
            out.append('        public void Write(TProtocol oprot) => WriteAsync(oprot, CancellationToken.None).GetAwaiter().GetResult();')
            out.append('')
            out.append('        public async Task ReadAsync(TProtocol iprot, CancellationToken ct)')
            out.append('        {')
            out.append('            iprot.IncrementRecursionDepth();')
            out.append('            try')
            out.append('            {')
            out.append('                await iprot.ReadStructBeginAsync(ct);')
            out.append('                while (true)')
            out.append('                {')
            out.append('                    var field = await iprot.ReadFieldBeginAsync(ct);')
            out.append('                    if (field.Type == TType.Stop) break;')
            out.append('                    switch (field.ID)')
            out.append('                    {')
            for fl in fields:
                fid, f, t = fl[0], fl[1], fl[2]
                out.append(f'                        case {fid}:')
                out.append(f'                            if (field.Type == {ttype(t)})')
                out.append('                            {')
                out += read_expr(t, prop(f), '                                ')
                out.append('                            }')
                out.append('                            else await TProtocolUtil.SkipAsync(iprot, field.Type, ct);')
                out.append('                            break;')
            out.append('                        default:')
            out.append('                            await TProtocolUtil.SkipAsync(iprot, field.Type, ct);')
            out.append('                            break;')
            out.append('                    }')
            out.append('                    await iprot.ReadFieldEndAsync(ct);')
            out.append('                }')
            out.append('                await iprot.ReadStructEndAsync(ct);')
            out.append('            }')
            out.append('            finally { iprot.DecrementRecursionDepth(); }')
            out.append('        }')
            out.append('')
            out.append('        public async Task WriteAsync(TProtocol oprot, CancellationToken ct)')
            out.append('        {')
            out.append('            oprot.IncrementRecursionDepth();')
            out.append('            try')
            out.append('            {')
            out.append(f'                await oprot.WriteStructBeginAsync(new TStruct("{name}"), ct);')
            for fl in fields:
                fid, f, t = fl[0], fl[1], fl[2]
                cond = f'__isset.{f}' + (f' && _{f} != null' if is_ref(t) else '')
                out.append(f'                if ({cond})')
                out.append('                {')
                out.append(f'                    await oprot.WriteFieldBeginAsync(new TField("{f}", {ttype(t)}, {fid}), ct);')
                out += write_expr(t, f'_{f}', '                    ')
                out.append('                    await oprot.WriteFieldEndAsync(ct);')
                out.append('                }')
            out.append('                await oprot.WriteFieldStopAsync(ct);')
            out.append('                await oprot.WriteStructEndAsync(ct);')
            out.append('            }')
            out.append('            finally { oprot.DecrementRecursionDepth(); }')
            out.append('        }')
            out.append('')
            out.append('        public override string ToString()')
            out.append('        {')
            out.append(f'            var sb = new StringBuilder("{name}(");')
            for i, fl in enumerate(fields):
                f, t = fl[1], fl[2]
                sep = ',' if i else ''
                out.append(f'            sb.Append("{sep}{prop(f)}: ");')
                out.append('            ' + tostr(t, f, len(fl) > 3))
            out.append('            sb.Append(\')\');')
            out.append('            return sb.ToString();')
            out.append('        }')
            out.append('    }')
            out.append('')
        out.append('}')
        out.append('')
    return '\n'.join(out)

if __name__ == '__main__':
    print(gen())
